#version 330
#pragma vertex lit
// Glazed ceramic plate: soft diffuse, a faint shadow under the jelly, a glossy rim and highlight.
#include "lit.glsl"

uniform vec4 _ShadowCenter;   // xyz: centre of the shadow blob, w: radius
uniform float _ShadowStrength;

void main()
{
    vec3 N = normalize(fragNormal);
    vec3 V = normalize(_WorldSpaceCameraPos - fragWorldPos);
    vec3 L = normalize(_LightDir);
    vec3 albedo = (texture(_BaseMap, fragTexCoord) * _Color * fragColor).rgb;

    float diffuse = clamp((dot(N, L) + 0.4) / 1.4, 0.0, 1.0);
    vec3 color = albedo * (_AmbientColor * 1.05 + _LightColor * diffuse * 0.45);

    float radius = _ShadowCenter.w > 0.0 ? _ShadowCenter.w : 1.0;
    float d = length(fragWorldPos.xz - _ShadowCenter.xz) / radius;
    float shadow = (1.0 - smoothstep(0.55, 1.25, d)) * _ShadowStrength;
    color *= 1.0 - shadow;

    float fresnel = pow(1.0 - clamp(dot(N, V), 0.0, 1.0), 4.0);
    vec3 R = reflect(-V, N);
    vec3 sky = skyReflection(R);
    color = mix(color, sky, fresnel * 0.5);
    float spec = pow(clamp(dot(N, normalize(L + V)), 0.0, 1.0), 90.0) * 0.6;
    color += _LightColor * spec;
    finalColor = vec4(color, 1.0);
}
