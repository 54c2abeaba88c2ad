#version 330
#pragma vertex lit
// The table the plate stands on: soft shading, a wide soft shadow under the plate,
// fading into the sky's lower colour far away.
#include "lit.glsl"

uniform vec4 _ShadowCenter;   // xyz: centre, w: radius
uniform float _ShadowStrength;
uniform float _FadeDistance;

void main()
{
    vec3 N = normalize(fragNormal);
    vec3 L = normalize(_LightDir);
    vec3 albedo = (texture(_BaseMap, fragTexCoord) * _Color * fragColor).rgb;
    float diffuse = clamp((dot(N, L) + 0.5) / 1.5, 0.0, 1.0);
    vec3 color = albedo * (_AmbientColor * 1.05 + _LightColor * diffuse * 0.45);

    float radius = _ShadowCenter.w > 0.0 ? _ShadowCenter.w : 2.0;
    float d = length(fragWorldPos.xz - _ShadowCenter.xz) / radius;
    color *= 1.0 - (1.0 - smoothstep(0.6, 1.5, d)) * _ShadowStrength;

    float fade = _FadeDistance > 0.0 ? _FadeDistance : 14.0;
    float far = smoothstep(fade * 0.35, fade, length(fragWorldPos.xz - _WorldSpaceCameraPos.xz));
    color = mix(color, _SkyBottomColor.rgb, far);
    finalColor = vec4(color, 1.0);
}
