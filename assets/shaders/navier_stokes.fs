#version 330
// The jelly's dye simulation: stable fluids on a grid of texels (semi-Lagrangian advection, vorticity
// confinement, a Jacobi pressure solve and the projection to a divergence-free field), one full-screen
// pass per step. Positions are texture coordinates 0..1; texelSize.xy is one texel of the grid a pass
// works on. Velocity is measured in texels of the velocity grid per unit of time, and differences
// between neighbours are taken one texel apart, so the grid spacing is 1 throughout.
// Edges: textures clamp, so the pressure has no slope across a wall; the divergence treats the wall as
// a mirror of the edge velocity, so nothing flows out of the jelly.
in vec2 fragTexCoord;
out vec4 finalColor;
uniform vec4 texelSize;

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
    finalColor = texture(uTarget, fragTexCoord) + weight * color;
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
    vec2 uv = fragTexCoord;
    vec2 t = texelSize.xy;
    vec2 c = texture(uVelocity, uv).xy;
    float l = texture(uVelocity, uv - vec2(t.x, 0.0)).x;
    float r = texture(uVelocity, uv + vec2(t.x, 0.0)).x;
    float b = texture(uVelocity, uv - vec2(0.0, t.y)).y;
    float u = texture(uVelocity, uv + vec2(0.0, t.y)).y;
    // beyond a wall the normal velocity is the mirror image of the edge's: no flow through it
    if (uv.x - t.x < 0.0) l = -c.x;
    if (uv.x + t.x > 1.0) r = -c.x;
    if (uv.y - t.y < 0.0) b = -c.y;
    if (uv.y + t.y > 1.0) u = -c.y;
    finalColor = vec4(0.5 * (r - l + u - b), 0.0, 0.0, 1.0);
}

#pragma pass CURL
// scalar vorticity dv/dx - du/dy by central differences
uniform sampler2D uVelocity;
void main()
{
    vec2 uv = fragTexCoord;
    vec2 t = texelSize.xy;
    float l = texture(uVelocity, uv - vec2(t.x, 0.0)).y;
    float r = texture(uVelocity, uv + vec2(t.x, 0.0)).y;
    float b = texture(uVelocity, uv - vec2(0.0, t.y)).x;
    float u = texture(uVelocity, uv + vec2(0.0, t.y)).x;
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
    vec2 uv = fragTexCoord;
    vec2 t = texelSize.xy;
    float l = abs(texture(uCurl, uv - vec2(t.x, 0.0)).x);
    float r = abs(texture(uCurl, uv + vec2(t.x, 0.0)).x);
    float b = abs(texture(uCurl, uv - vec2(0.0, t.y)).x);
    float u = abs(texture(uCurl, uv + vec2(0.0, t.y)).x);
    float w = texture(uCurl, uv).x;
    vec2 slope = 0.5 * vec2(r - l, u - b);
    vec2 n = slope / (length(slope) + 1e-5);
    // n x (w z): perpendicular to the slope, turning with the swirl
    vec2 force = curl * w * vec2(n.y, -n.x);
    vec2 v = texture(uVelocity, uv).xy + force * dt;
    finalColor = vec4(v, 0.0, 1.0);
}

#pragma pass PRESSURE
// one Jacobi iteration of laplacian(p) = divergence
uniform sampler2D uPressure;
uniform sampler2D uDivergence;
void main()
{
    vec2 uv = fragTexCoord;
    vec2 t = texelSize.xy;
    float l = texture(uPressure, uv - vec2(t.x, 0.0)).x;
    float r = texture(uPressure, uv + vec2(t.x, 0.0)).x;
    float b = texture(uPressure, uv - vec2(0.0, t.y)).x;
    float u = texture(uPressure, uv + vec2(0.0, t.y)).x;
    float divergence = texture(uDivergence, uv).x;
    finalColor = vec4(0.25 * (l + r + b + u - divergence), 0.0, 0.0, 1.0);
}

#pragma pass GRADIENT_SUBTRACT
// projection: the velocity minus the pressure gradient has no divergence
uniform sampler2D uVelocity;
uniform sampler2D uPressure;
void main()
{
    vec2 uv = fragTexCoord;
    vec2 t = texelSize.xy;
    float l = texture(uPressure, uv - vec2(t.x, 0.0)).x;
    float r = texture(uPressure, uv + vec2(t.x, 0.0)).x;
    float b = texture(uPressure, uv - vec2(0.0, t.y)).x;
    float u = texture(uPressure, uv + vec2(0.0, t.y)).x;
    vec2 v = texture(uVelocity, uv).xy - 0.5 * vec2(r - l, u - b);
    finalColor = vec4(v, 0.0, 1.0);
}

#pragma pass CLEAR
// the input scaled by "value" (the pressure's decay from frame to frame)
uniform sampler2D uTexture;
uniform float value;
void main()
{
    finalColor = value * texture(uTexture, fragTexCoord);
}
