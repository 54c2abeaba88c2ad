#version 330
// (half-float rounding for the two-in-one passes, so they give what the separate passes store in between)
#extension GL_ARB_shading_language_packing : enable
// The jelly's dye simulation: stable fluids on a grid of texels (semi-Lagrangian advection, vorticity
// confinement, a Jacobi pressure solve and the projection to a divergence-free field), one full-screen
// pass per step. Positions are texture coordinates 0..1; texelSize.xy is one texel of the grid a pass
// works on. Velocity is measured in texels of the velocity grid per unit of time, and differences
// between neighbours are taken one texel apart, so the grid spacing is 1 throughout.
// Edges: reads beyond the edge take the edge texel, so the pressure has no slope across a wall; the
// divergence treats the wall as a mirror of the edge velocity, so nothing flows out of the jelly.
// Reads at texel centres take the texel itself: those samplers are listed in "#pragma nearest", which
// reads them from the nearest texel, clamped at the edges (on software GL far cheaper than texelFetch
// or filtering). Only advection interpolates.
in vec2 fragTexCoord;
out vec4 finalColor;
uniform vec4 texelSize;

// x as a half-float field stores it
float toHalf(float x)
{
#ifdef GL_ARB_shading_language_packing
    return unpackHalf2x16(packHalf2x16(vec2(x, 0.0))).x;
#else
    return x;
#endif
}

// the texel of the grid this fragment is on (from the texture coordinate: gl_FragCoord costs more on
// software GL), and the grid's last texel
ivec2 cell() { return ivec2(fragTexCoord / texelSize.xy); }
ivec2 lastCell() { return ivec2(1.0 / texelSize.xy + 0.5) - 1; }
// the texel dx, dy texels away from this one on a grid read at texel centres (beyond the edge: the edge texel)
vec4 at(sampler2D grid, float dx, float dy) { return texture(grid, fragTexCoord + vec2(dx, dy) * texelSize.xy); }

// vorticity confinement: a force across the slope of |curl| (the neighbours' l, r, b, u) that feeds the
// swirl w back what the grid smears out, scaled by the strength k, over dt
vec2 confinement(float l, float r, float b, float u, float w, float k, float dt)
{
    vec2 slope = 0.5 * vec2(r - l, u - b);
    vec2 n = slope / (length(slope) + 1e-5);
    // n x (w z): perpendicular to the slope, turning with the swirl
    return k * w * vec2(n.y, -n.x) * dt;
}

#pragma pass SPLAT
#pragma nearest uTarget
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
#pragma nearest uVelocity
uniform sampler2D uVelocity;
void main()
{
    ivec2 p = cell();
    ivec2 last = lastCell();
    float l = at(uVelocity, -1.0, 0.0).x;
    float r = at(uVelocity, 1.0, 0.0).x;
    float b = at(uVelocity, 0.0, -1.0).y;
    float u = at(uVelocity, 0.0, 1.0).y;
    // beyond a wall the normal velocity is the mirror image of the edge's (which the read beyond the edge
    // gave): no flow through it
    if (p.x == 0) l = -l;
    if (p.x == last.x) r = -r;
    if (p.y == 0) b = -b;
    if (p.y == last.y) u = -u;
    finalColor = vec4(0.5 * (r - l + u - b), 0.0, 0.0, 1.0);
}

#pragma pass CURL
#pragma nearest uVelocity
// scalar vorticity dv/dx - du/dy by central differences
uniform sampler2D uVelocity;
void main()
{
    float l = at(uVelocity, -1.0, 0.0).y;
    float r = at(uVelocity, 1.0, 0.0).y;
    float b = at(uVelocity, 0.0, -1.0).x;
    float u = at(uVelocity, 0.0, 1.0).x;
    finalColor = vec4(0.5 * ((r - l) - (u - b)), 0.0, 0.0, 1.0);
}

#pragma pass VORTICITY
#pragma nearest uVelocity uCurl
// vorticity confinement from the curl field
uniform sampler2D uVelocity;
uniform sampler2D uCurl;
uniform float curl;
uniform float dt;
void main()
{
    float l = abs(at(uCurl, -1.0, 0.0).x);
    float r = abs(at(uCurl, 1.0, 0.0).x);
    float b = abs(at(uCurl, 0.0, -1.0).x);
    float u = abs(at(uCurl, 0.0, 1.0).x);
    float w = at(uCurl, 0.0, 0.0).x;
    finalColor = vec4(at(uVelocity, 0.0, 0.0).xy + confinement(l, r, b, u, w, curl, dt), 0.0, 1.0);
}

#pragma pass PRESSURE
#pragma nearest uPressure uDivergence
// one Jacobi iteration of laplacian(p) = divergence
uniform sampler2D uPressure;
uniform sampler2D uDivergence;
void main()
{
    float l = at(uPressure, -1.0, 0.0).x;
    float r = at(uPressure, 1.0, 0.0).x;
    float b = at(uPressure, 0.0, -1.0).x;
    float u = at(uPressure, 0.0, 1.0).x;
    float divergence = at(uDivergence, 0.0, 0.0).x;
    finalColor = vec4(0.25 * (l + r + b + u - divergence), 0.0, 0.0, 1.0);
}

#pragma pass GRADIENT_SUBTRACT
#pragma nearest uVelocity uPressure
// projection: the velocity minus the pressure gradient has no divergence
uniform sampler2D uVelocity;
uniform sampler2D uPressure;
void main()
{
    float l = at(uPressure, -1.0, 0.0).x;
    float r = at(uPressure, 1.0, 0.0).x;
    float b = at(uPressure, 0.0, -1.0).x;
    float u = at(uPressure, 0.0, 1.0).x;
    vec2 v = at(uVelocity, 0.0, 0.0).xy - 0.5 * vec2(r - l, u - b);
    finalColor = vec4(v, 0.0, 1.0);
}

#pragma pass CLEAR
#pragma nearest uTexture
// the input scaled by "value" (the pressure's decay from frame to frame)
uniform sampler2D uTexture;
uniform float value;
void main()
{
    finalColor = value * at(uTexture, 0.0, 0.0);
}

#pragma pass CURL_VORTICITY
#pragma nearest uVelocity
// CURL and VORTICITY in one pass: the curl of this texel and of its four neighbours taken straight from
// the velocity (a neighbour beyond the edge takes the edge texel's curl, as reading the curl texture
// there would), so no curl texture is written and read back in between
uniform sampler2D uVelocity;
uniform float curl;
uniform float dt;
float curlAt(ivec2 c)
{
    vec2 p = (vec2(clamp(c, ivec2(0), lastCell())) + 0.5) * texelSize.xy;
    float l = texture(uVelocity, p - vec2(texelSize.x, 0.0)).y;
    float r = texture(uVelocity, p + vec2(texelSize.x, 0.0)).y;
    float b = texture(uVelocity, p - vec2(0.0, texelSize.y)).x;
    float u = texture(uVelocity, p + vec2(0.0, texelSize.y)).x;
    return toHalf(0.5 * ((r - l) - (u - b)));
}
void main()
{
    ivec2 c = cell();
    float l = abs(curlAt(c + ivec2(-1, 0)));
    float r = abs(curlAt(c + ivec2(1, 0)));
    float b = abs(curlAt(c + ivec2(0, -1)));
    float u = abs(curlAt(c + ivec2(0, 1)));
    float w = curlAt(c);
    finalColor = vec4(at(uVelocity, 0.0, 0.0).xy + confinement(l, r, b, u, w, curl, dt), 0.0, 1.0);
}

#pragma pass CLEAR_PRESSURE
#pragma nearest uPressure uDivergence
// CLEAR and the first PRESSURE iteration in one pass: one Jacobi iteration on the pressure decayed by "value"
uniform sampler2D uPressure;
uniform sampler2D uDivergence;
uniform float value;
void main()
{
    float l = toHalf(value * at(uPressure, -1.0, 0.0).x);
    float r = toHalf(value * at(uPressure, 1.0, 0.0).x);
    float b = toHalf(value * at(uPressure, 0.0, -1.0).x);
    float u = toHalf(value * at(uPressure, 0.0, 1.0).x);
    float divergence = at(uDivergence, 0.0, 0.0).x;
    finalColor = vec4(0.25 * (l + r + b + u - divergence), 0.0, 0.0, 1.0);
}
