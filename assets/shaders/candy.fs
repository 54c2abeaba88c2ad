#version 330
#pragma vertex lit
// Glossy candy and paint: saturated diffuse with a soft wrap, a tight bright highlight, a sky-tinted rim.
#include "lit.glsl"

void main()
{
    vec3 N = normalize(fragNormal);
    vec3 V = normalize(_WorldSpaceCameraPos - fragWorldPos);
    vec3 L = normalize(_LightDir);
    vec3 albedo = (texture(_BaseMap, fragTexCoord) * _Color * fragColor).rgb;

    float wrap = clamp((dot(N, L) + 0.5) / 1.5, 0.0, 1.0);
    vec3 color = albedo * (_AmbientColor * 0.9 + _LightColor * wrap * 0.7);

    float fresnel = pow(1.0 - clamp(dot(N, V), 0.0, 1.0), 3.0);
    color = mix(color, skyReflection(reflect(-V, N)), fresnel * 0.35);
    float spec = pow(clamp(dot(N, normalize(L + V)), 0.0, 1.0), 60.0);
    color += _LightColor * spec * 0.8;
    finalColor = vec4(color, _Color.a);
}
