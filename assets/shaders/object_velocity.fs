#version 330
// Writes a stamp into the dye simulation, drawn with premultiplied "over" blending (src + (1 - src.a) dst).
// _EmmitDensity 0: the velocity _Velocity.xy replaces what is under the stamp.
// _EmmitDensity 1: the colour _DensityColor is painted over the dye with opacity _Density (0..1) x its alpha.
// The vertex colour's alpha softens either (a mesh without colours covers fully).
in vec4 fragColor;
out vec4 finalColor;
uniform vec4 _Velocity;
uniform vec4 _DensityColor;
uniform float _EmmitDensity;
uniform float _Density;

#pragma pass STAMP
void main()
{
    float cover = clamp(fragColor.a, 0.0, 1.0);
    if (_EmmitDensity < 0.5)
    {
        finalColor = vec4(_Velocity.xy * cover, 0.0, cover);
    }
    else
    {
        float a = clamp(_Density, 0.0, 1.0) * clamp(_DensityColor.a, 0.0, 1.0) * cover;
        finalColor = vec4(_DensityColor.rgb * a, a);
    }
}
