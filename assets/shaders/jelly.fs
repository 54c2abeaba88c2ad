#version 330
#pragma vertex lit
// Lit-through gel. The view ray bends into the body (refraction) and runs on to the plate under it: the
// plate is seen through the jelly, tinted by the dye the more jelly the ray crosses, so thin parts glow
// bright and thick parts go deep in colour. Over that: soft wrapped diffuse, light scattered inside (an
// inner glow), a coloured rim light, a sky-tinted fresnel rim and a clear coat of highlights that sits on
// top of whatever the dye is. Colour = _BaseMap (the dye, sampled with a smooth cubic filter) x _Color.
#include "lit.glsl"

uniform vec4 _RimColor;
uniform float _Glossiness;
uniform float _FresnelPower;
uniform float _Translucency;
// what lies under the jelly: the plate's glaze colour (rgb) and the height of its well (a, world y)
uniform vec4 _PlateColor;
// where the device copies the scene drawn so far: that copy, and (1 / width, 1 / height, 1, 0); zero without it
uniform sampler2D _SceneColor;
uniform vec4 _SceneTexel;
uniform mat4 matView;
uniform mat4 matProjection;
// parts of the look left out, to measure what each costs (the game leaves it at 0): 1 the dye's cubic
// filter (one plain tap instead), 2 the gel (light through the body, the plate seen through it, the inner
// glow and rim light), 4 the clear coat and the fresnel
uniform float _LookCut;

// cubic B-spline filtering of the dye from four bilinear taps: smooth, soft-edged colour between the texels
// of the field instead of the creases of plain bilinear filtering
vec4 dyeAt(vec2 uv)
{
    vec2 size = vec2(textureSize(_BaseMap, 0));
    if (size.x < 4.0) return texture(_BaseMap, uv);
    vec2 st = uv * size - 0.5;
    vec2 i = floor(st);
    vec2 f = st - i;
    vec2 f2 = f * f, f3 = f2 * f;
    vec2 w0 = (1.0 - 3.0 * f + 3.0 * f2 - f3) / 6.0;
    vec2 w1 = (4.0 - 6.0 * f2 + 3.0 * f3) / 6.0;
    vec2 w2 = (1.0 + 3.0 * f + 3.0 * f2 - 3.0 * f3) / 6.0;
    vec2 w3 = f3 / 6.0;
    vec2 s0 = w0 + w1, s1 = w2 + w3;
    vec2 t0 = (i - 0.5 + w1 / s0) / size;
    vec2 t1 = (i + 1.5 + w3 / s1) / size;
    return (texture(_BaseMap, vec2(t0.x, t0.y)) * s0.x + texture(_BaseMap, vec2(t1.x, t0.y)) * s1.x) * s0.y
         + (texture(_BaseMap, vec2(t0.x, t1.y)) * s0.x + texture(_BaseMap, vec2(t1.x, t1.y)) * s1.x) * s1.y;
}

void main()
{
    vec3 N = normalize(fragNormal);
    vec3 V = normalize(_WorldSpaceCameraPos - fragWorldPos);
    vec3 L = normalize(_LightDir);
    float gloss = _Glossiness > 0.0 ? _Glossiness : 0.85;
    float fresnelPower = _FresnelPower > 0.0 ? _FresnelPower : 2.5;
    float translucency = _Translucency > 0.0 ? _Translucency : 0.6;
    vec4 rimColor = _RimColor.a > 0.0 ? _RimColor : vec4(1.0);
    vec3 plateColor = dot(_PlateColor.rgb, vec3(1.0)) > 0.0 ? _PlateColor.rgb : vec3(0.95, 0.95, 0.97);
    float plateY = _PlateColor.a;

    int cut = int(_LookCut + 0.5);
    vec4 base = ((cut & 1) != 0 ? texture(_BaseMap, fragTexCoord) : dyeAt(fragTexCoord)) * _Color;
    vec3 albedo = clamp(base.rgb, 0.0, 1.0);

    float NdotV = clamp(dot(N, V), 0.0, 1.0);
    float NdotL = dot(N, L);
    float wrap = 0.6;
    float diffuse = clamp((NdotL + wrap) / (1.0 + wrap), 0.0, 1.0);

    vec3 color;
    if ((cut & 2) != 0) color = albedo * (_AmbientColor * 0.8 + _LightColor * diffuse * 0.55);
    else
    {
        // the view ray bent into the gel, run down to the plate: its length is how much jelly it crosses
        vec3 T = refract(-V, N, 0.75);
        float down = max(-T.y, 0.08);
        float thick = clamp((fragWorldPos.y - plateY) / down, 0.0, 2.5);
        vec3 onPlate = fragWorldPos + T * thick;

        // the plate there, lit as the plate shades itself (with the soft shadow the jelly casts on it)
        float plateDiffuse = clamp((L.y + 0.4) / 1.4, 0.0, 1.0);
        vec3 plateLit = plateColor * (_AmbientColor * 1.05 + _LightColor * plateDiffuse * 0.45);
        plateLit *= 1.0 - (1.0 - smoothstep(0.55, 1.25, length(onPlate.xz) / 1.25)) * 0.22;
        if (_SceneTexel.z > 0.0)
        {
            // with a copy of the scene: whatever the bent ray meets there, as it was drawn
            vec4 clip = matProjection * matView * vec4(onPlate, 1.0);
            vec2 at = clip.xy / max(clip.w, 1e-4) * 0.5 + 0.5;
            plateLit = texture(_SceneColor, clamp(at, _SceneTexel.xy, 1.0 - _SceneTexel.xy)).rgb;
        }

        // light through the gel keeps the dye's colour and loses the rest, more so the deeper it goes
        vec3 absorb = exp(-((1.0 - albedo) * 2.4 + 0.2) * thick);
        vec3 seen = plateLit * absorb;

        // the gel's own colour, lit: looking deep into it the colour saturates
        vec3 deep = pow(albedo, vec3(1.8)) * 0.9;
        vec3 body = mix(albedo, deep, clamp(thick * 0.7, 0.0, 1.0));
        vec3 lit = body * (_AmbientColor * 0.8 + _LightColor * diffuse * 0.55);

        // how much of what lies behind comes through: most where the gel is thin
        float clear = translucency * exp(-thick * 1.1);
        color = mix(lit, seen + lit * 0.3, clamp(clear * 1.25, 0.0, 0.85));

        // inner glow: light scattered inside, strongest looking towards the sun through the body and in the
        // thin lower edge, carrying the dye's colour
        vec3 through = normalize(L + N * 0.45);
        float back = pow(clamp(dot(V, -through), 0.0, 1.0), 3.0);
        float glow = (back * 0.7 + pow(1.0 - NdotV, 2.0) * 0.5 + exp(-thick * 2.5) * 0.35) * translucency;
        color += albedo * _LightColor * glow * 0.45;

        // rim light: a band of the light's colour along the silhouette, tinted by the gel
        float rim = pow(1.0 - NdotV, 3.0);
        color += mix(albedo, vec3(1.0), 0.55) * _LightColor * rim * 0.35 * clamp(NdotL + 0.7, 0.0, 1.0);

    }

    float fresnel = 0.0, glint = 0.0, window = 0.0;
    if ((cut & 4) == 0)
    {
        // fresnel: the sky mirrored in the surface, brightest along the silhouette
        fresnel = pow(1.0 - NdotV, fresnelPower);
        vec3 R = reflect(-V, N);
        vec3 sky = skyReflection(R);
        color = mix(color, sky * rimColor.rgb * 1.15, fresnel * 0.55);

        // clear coat, whatever the dye: a tight glint of the sun, a broad sheen, and the soft reflection of a
        // big window up and to the left, which is what makes a jelly read as wet and glossy
        vec3 H = normalize(L + V);
        float NdotH = clamp(dot(N, H), 0.0, 1.0);
        glint = pow(NdotH, mix(60.0, 600.0, gloss)) * 1.8 * gloss;
        float sheen = pow(NdotH, 20.0) * 0.14 * gloss;
        vec3 W = normalize(vec3(-0.55, 0.75, -0.35));
        vec3 wx = normalize(cross(W, vec3(0.0, 1.0, 0.0)));
        vec3 wy = cross(wx, W);
        vec2 wp = vec2(dot(R, wx), dot(R, wy)) / max(dot(R, W), 1e-3);
        window = (1.0 - smoothstep(0.3, 0.42, abs(wp.x))) * (1.0 - smoothstep(0.2, 0.3, abs(wp.y))) * step(0.0, dot(R, W));
        color += _LightColor * (glint + sheen) + vec3(window * 0.55 * gloss);
    }

    float alpha = clamp(max(base.a, fresnel * 0.9 + glint + window * 0.5), 0.0, 1.0);
    finalColor = vec4(color, alpha);
}
