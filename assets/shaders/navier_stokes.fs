#version 330
// The jelly's dye simulation: stable fluids on a grid of texels (semi-Lagrangian advection, vorticity
// confinement, a Jacobi pressure solve and the projection to a divergence-free field), one full-screen
// pass per step. Positions are texture coordinates 0..1; texelSize.xy is one texel of the grid a pass
// works on. Velocity is measured in texels of the velocity grid per unit of time, and differences
// between neighbours are taken one texel apart, so the grid spacing is 1 throughout.
// Edges: reads beyond the edge take the edge texel, so the pressure has no slope across a wall; the
// divergence treats the wall as a mirror of the edge velocity, so nothing flows out of the jelly.
// Reads at texel centres fetch the texel itself (no filtering); only advection interpolates.
in vec2 fragTexCoord;
out vec4 finalColor;
uniform vec4 texelSize;

// the texel of the grid this fragment is on, and the grid's last texel
ivec2 cell() { return ivec2(fragTexCoord / texelSize.xy); }
ivec2 lastCell() { return ivec2(1.0 / texelSize.xy + 0.5) - 1; }
vec4 at(sampler2D grid, ivec2 c) { return texelFetch(grid, clamp(c, ivec2(0), lastCell()), 0); }

#pragma pass SPLAT
// adds a Gaussian blob of "color" around "targetPoint" (x stretched by "aspectRatio"), 1/e wide at "radius"
uniform sampler2D uTarget;
uniform float aspectRatio;
uniform vec4 targetPoint;
uniform vec4 color;
uniform float radius;
void main()
{
    vec2 p = fragTexCoord - targetPoint.xy;
    p.x *= aspectRatio;
    float weight = radius > 0.0 ? exp(-dot(p, p) / (radius * radius)) : 0.0;
    finalColor = texelFetch(uTarget, ivec2(gl_FragCoord.xy), 0) + weight * color;
}

#pragma pass ADVECTION
// the value that the flow brings here: the source at the point traced back along the velocity by dt
uniform sampler2D uVelocity;
uniform sampler2D uSource;
uniform float dt;
uniform float dissipation;
void main()
{
    vec2 back = fragTexCoord - dt * texture(uVelocity, fragTexCoord).xy * texelSize.xy;
    finalColor = dissipation * texture(uSource, back);
}

#pragma pass DIVERGENCE
uniform sampler2D uVelocity;
void main()
{
    ivec2 p = cell();
    ivec2 last = lastCell();
    vec2 c = at(uVelocity, p).xy;
    float l = at(uVelocity, p - ivec2(1, 0)).x;
    float r = at(uVelocity, p + ivec2(1, 0)).x;
    float b = at(uVelocity, p - ivec2(0, 1)).y;
    float u = at(uVelocity, p + ivec2(0, 1)).y;
    // beyond a wall the normal velocity is the mirror image of the edge's: no flow through it
    if (p.x == 0) l = -c.x;
    if (p.x == last.x) r = -c.x;
    if (p.y == 0) b = -c.y;
    if (p.y == last.y) u = -c.y;
    finalColor = vec4(0.5 * (r - l + u - b), 0.0, 0.0, 1.0);
}

#pragma pass CURL
// scalar vorticity dv/dx - du/dy by central differences
uniform sampler2D uVelocity;
void main()
{
    ivec2 p = cell();
    float l = at(uVelocity, p - ivec2(1, 0)).y;
    float r = at(uVelocity, p + ivec2(1, 0)).y;
    float b = at(uVelocity, p - ivec2(0, 1)).x;
    float u = at(uVelocity, p + ivec2(0, 1)).x;
    finalColor = vec4(0.5 * ((r - l) - (u - b)), 0.0, 0.0, 1.0);
}

#pragma pass VORTICITY
// vorticity confinement: a force across the slope of |curl| that feeds the swirls back what the grid smears out
uniform sampler2D uVelocity;
uniform sampler2D uCurl;
uniform float curl;
uniform float dt;
void main()
{
    ivec2 p = cell();
    float l = abs(at(uCurl, p - ivec2(1, 0)).x);
    float r = abs(at(uCurl, p + ivec2(1, 0)).x);
    float b = abs(at(uCurl, p - ivec2(0, 1)).x);
    float u = abs(at(uCurl, p + ivec2(0, 1)).x);
    float w = at(uCurl, p).x;
    vec2 slope = 0.5 * vec2(r - l, u - b);
    vec2 n = slope / (length(slope) + 1e-5);
    // n x (w z): perpendicular to the slope, turning with the swirl
    vec2 force = curl * w * vec2(n.y, -n.x);
    vec2 v = at(uVelocity, p).xy + force * dt;
    finalColor = vec4(v, 0.0, 1.0);
}

#pragma pass PRESSURE
// one Jacobi iteration of laplacian(p) = divergence
uniform sampler2D uPressure;
uniform sampler2D uDivergence;
void main()
{
    ivec2 p = cell();
    float l = at(uPressure, p - ivec2(1, 0)).x;
    float r = at(uPressure, p + ivec2(1, 0)).x;
    float b = at(uPressure, p - ivec2(0, 1)).x;
    float u = at(uPressure, p + ivec2(0, 1)).x;
    float divergence = at(uDivergence, p).x;
    finalColor = vec4(0.25 * (l + r + b + u - divergence), 0.0, 0.0, 1.0);
}

#pragma pass GRADIENT_SUBTRACT
// projection: the velocity minus the pressure gradient has no divergence
uniform sampler2D uVelocity;
uniform sampler2D uPressure;
void main()
{
    ivec2 p = cell();
    float l = at(uPressure, p - ivec2(1, 0)).x;
    float r = at(uPressure, p + ivec2(1, 0)).x;
    float b = at(uPressure, p - ivec2(0, 1)).x;
    float u = at(uPressure, p + ivec2(0, 1)).x;
    vec2 v = at(uVelocity, p).xy - 0.5 * vec2(r - l, u - b);
    finalColor = vec4(v, 0.0, 1.0);
}

#pragma pass CLEAR
// the input scaled by "value" (the pressure's decay from frame to frame)
uniform sampler2D uTexture;
uniform float value;
void main()
{
    finalColor = value * at(uTexture, cell());
}
