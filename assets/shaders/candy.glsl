// Glossy candy and paint: saturated diffuse with a soft wrap, a tight bright highlight, a sky-tinted rim.
// With CANDY_PLAIN defined, for meshes in white with no texture, it leaves out the texture and vertex colour.
#include "lit.glsl"

// a ball resting on the jelly: the surface's plane under it (world normal, offset), how far above it the
// contact shading reaches (0: not resting) and the gel's colour
uniform vec4 _ContactPlane;
uniform float _ContactSoftness;
uniform vec4 _ContactTint;

void main()
{
    vec3 N = normalize(fragNormal);
    vec3 V = normalize(_WorldSpaceCameraPos - fragWorldPos);
    vec3 L = normalize(_LightDir);
#ifdef CANDY_PLAIN
    // white and untextured: the material's colour is the whole of it (the same value, fewer inputs to set up)
    vec3 albedo = _Color.rgb;
#else
    vec3 albedo = (texture(_BaseMap, fragTexCoord) * _Color * fragColor).rgb;
#endif

    float wrap = clamp((dot(N, L) + 0.5) / 1.5, 0.0, 1.0);
    vec3 color = albedo * (_AmbientColor * 0.9 + _LightColor * wrap * 0.7);

    float fresnel = pow(1.0 - clamp(dot(N, V), 0.0, 1.0), 3.0);
    color = mix(color, skyReflection(reflect(-V, N)), fresnel * 0.35);
    float spec = pow(clamp(dot(N, normalize(L + V)), 0.0, 1.0), 60.0);
    color += _LightColor * spec * 0.8;

    if (_ContactSoftness > 0.0)
    {
        // sunk softly into the gel: towards the surface the ball is shaded by the jelly closing round it and
        // seen through a thickening film of the gel's colour, so it meets the surface without a hard cut
        float h = dot(_ContactPlane.xyz, fragWorldPos) - _ContactPlane.w;
        float near = 1.0 - smoothstep(0.0, _ContactSoftness, h);
        vec3 gel = _ContactTint.rgb * (_AmbientColor * 0.8 + _LightColor * wrap * 0.55);
        color *= 1.0 - 0.38 * near;
        color = mix(color, gel, near * near * 0.65);
    }
    finalColor = vec4(color, _Color.a);
}
