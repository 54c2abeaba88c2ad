#version 330
#pragma vertex lit
// Glossy translucent jelly: soft wrapped diffuse, light glowing through the thin parts, a sky-tinted
// fresnel rim, a sharp specular highlight plus a broad sheen, colour = _BaseMap x _Color.
#include "lit.glsl"

uniform vec4 _RimColor;
uniform float _Glossiness;
uniform float _FresnelPower;
uniform float _Translucency;

void main()
{
    vec3 N = normalize(fragNormal);
    vec3 V = normalize(_WorldSpaceCameraPos - fragWorldPos);
    vec3 L = normalize(_LightDir);
    float gloss = _Glossiness > 0.0 ? _Glossiness : 0.85;
    float fresnelPower = _FresnelPower > 0.0 ? _FresnelPower : 2.5;
    float translucency = _Translucency > 0.0 ? _Translucency : 0.6;
    vec4 rimColor = _RimColor.a > 0.0 ? _RimColor : vec4(1.0);

    vec4 base = texture(_BaseMap, fragTexCoord) * _Color;
    vec3 albedo = base.rgb;

    float NdotV = clamp(dot(N, V), 0.0, 1.0);
    float NdotL = dot(N, L);

    // soft wrap lighting: the shadow side never goes black
    float wrap = 0.6;
    float diffuse = clamp((NdotL + wrap) / (1.0 + wrap), 0.0, 1.0);

    // looking straight into the body we see through more jelly: deeper, more saturated colour;
    // towards the silhouette the body thins out and glows
    vec3 deep = pow(albedo, vec3(1.9)) * 0.85;
    vec3 body = mix(albedo, deep, NdotV * 0.6);
    vec3 color = body * (_AmbientColor * 0.8 + _LightColor * diffuse * 0.55);

    // light shining through: strongest where we look towards the light through the body,
    // and along the lower, thinner edge
    vec3 through = normalize(L + N * 0.45);
    float back = pow(clamp(dot(V, -through), 0.0, 1.0), 3.0);
    float height = clamp(fragLocalPos.y / 0.8, 0.0, 1.0);
    float thin = pow(1.0 - NdotV, 2.0) * 0.6 + (1.0 - height) * 0.15;
    float scatter = (back * 0.7 + thin) * translucency;
    color += albedo * _LightColor * scatter * 0.45;

    // fresnel rim, tinted by the sky it reflects, brightest along the silhouette
    float fresnel = pow(1.0 - NdotV, fresnelPower);
    vec3 R = reflect(-V, N);
    vec3 sky = skyReflection(R);
    color = mix(color, sky * rimColor.rgb * 1.15, fresnel * 0.6);

    // a glow where the body meets the plate: light that went through the jelly
    color += albedo * _LightColor * smoothstep(0.18, 0.0, fragLocalPos.y) * 0.18 * translucency;

    // highlights: a tight glint of the sun, a faint broad sheen, and the soft reflection of a big
    // window up and to the left, which is what makes a jelly read as wet and glossy
    vec3 H = normalize(L + V);
    float NdotH = clamp(dot(N, H), 0.0, 1.0);
    float glint = pow(NdotH, mix(60.0, 600.0, gloss)) * 1.8 * gloss;
    float sheen = pow(NdotH, 20.0) * 0.1 * gloss;
    vec3 W = normalize(vec3(-0.55, 0.75, -0.35));
    vec3 wx = normalize(cross(W, vec3(0.0, 1.0, 0.0)));
    vec3 wy = cross(wx, W);
    vec2 wp = vec2(dot(R, wx), dot(R, wy)) / max(dot(R, W), 1e-3);
    float window = (1.0 - smoothstep(0.3, 0.42, abs(wp.x))) * (1.0 - smoothstep(0.2, 0.3, abs(wp.y))) * step(0.0, dot(R, W));
    color += _LightColor * (glint + sheen) + vec3(window * 0.5 * gloss);

    float alpha = clamp(max(base.a, fresnel * 0.9 + glint + window * 0.5), 0.0, 1.0);
    finalColor = vec4(color, alpha);
}
