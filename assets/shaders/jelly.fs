#version 330
#pragma vertex lit
// Glossy translucent jelly: soft wrapped diffuse, light glowing through the thin parts, a sky-tinted
// fresnel rim, a sharp specular highlight plus a broad sheen, colour = _BaseMap x _Color.
in vec3 fragWorldPos;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragLocalPos;

uniform sampler2D _BaseMap;
uniform vec4 _Color;
uniform vec4 _RimColor;
uniform float _Glossiness;
uniform float _FresnelPower;
uniform float _Translucency;

uniform vec3 _WorldSpaceCameraPos;
uniform vec3 _LightDir;
uniform vec3 _LightColor;
uniform vec3 _AmbientColor;
uniform vec4 _SkyTopColor;
uniform vec4 _SkyBottomColor;

out vec4 finalColor;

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

    // light shining through: strongest where we look towards the light through the body,
    // and in the lower, thinner edge of the jelly
    vec3 through = normalize(L + N * 0.45);
    float back = pow(clamp(dot(V, -through), 0.0, 1.0), 3.0);
    float height = clamp(fragLocalPos.y / 0.8, 0.0, 1.0);
    float thin = (1.0 - NdotV) * 0.5 + (1.0 - height) * 0.25;
    float scatter = (back * 0.8 + thin) * translucency;

    // a brighter, more saturated inner colour: the body seems lit from inside
    vec3 inner = albedo * albedo * 1.35 + albedo * 0.25;

    vec3 color = albedo * (_AmbientColor * 0.9 + _LightColor * diffuse * 0.75);
    color += inner * _LightColor * scatter * 0.55;

    // fresnel rim, tinted by the sky it reflects
    float fresnel = pow(1.0 - NdotV, fresnelPower);
    vec3 R = reflect(-V, N);
    vec3 sky = mix(_SkyBottomColor.rgb, _SkyTopColor.rgb, clamp(R.y * 0.5 + 0.5, 0.0, 1.0));
    color = mix(color, sky * rimColor.rgb * 1.1, fresnel * 0.55);

    // highlights: a tight glint and a broad sheen
    vec3 H = normalize(L + V);
    float NdotH = clamp(dot(N, H), 0.0, 1.0);
    float glint = pow(NdotH, mix(40.0, 420.0, gloss)) * 2.2 * gloss;
    float sheen = pow(NdotH, 18.0) * 0.22 * gloss;
    // a soft window-like reflection from above
    float window = smoothstep(0.86, 0.97, dot(R, normalize(vec3(-0.35, 1.0, -0.55)))) * 0.45 * gloss;
    color += _LightColor * (glint + sheen) + vec3(window);

    float alpha = clamp(max(base.a, fresnel * 0.9 + glint), 0.0, 1.0);
    finalColor = vec4(color, alpha);
}
