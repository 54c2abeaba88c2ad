#version 330
// Sky: a vertical gradient by the direction of the view ray, from _BottomColor at and below the
// horizon through _HorizonColor (optional) to _TopColor overhead.
in vec2 fragTexCoord;
uniform mat4 _InvViewProj;
uniform vec3 _WorldSpaceCameraPos;
uniform vec4 _TopColor;
uniform vec4 _BottomColor;
uniform vec4 _HorizonColor;
uniform float _Exponent;
out vec4 finalColor;
void main()
{
    vec4 world = _InvViewProj * vec4(fragTexCoord * 2.0 - 1.0, 1.0, 1.0);
    vec3 dir = normalize(world.xyz / world.w - _WorldSpaceCameraPos);
    float e = _Exponent > 0.0 ? _Exponent : 0.8;
    float up = pow(clamp(dir.y, 0.0, 1.0), e);
    vec3 horizon = _HorizonColor.a > 0.0 ? _HorizonColor.rgb : mix(_BottomColor.rgb, _TopColor.rgb, 0.35);
    vec3 color = dir.y < 0.0 ? mix(horizon, _BottomColor.rgb, clamp(-dir.y * 3.0, 0.0, 1.0)) : mix(horizon, _TopColor.rgb, up);
    finalColor = vec4(color, 1.0);
}
