// Shared by the lit surfaces' fragment shaders (with "#pragma vertex lit"): what lit.vs hands on, the
// material's base map and colour, and the light and sky of every draw.
in vec3 fragWorldPos;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragLocalPos;

uniform sampler2D _BaseMap;
uniform vec4 _Color;

uniform vec3 _WorldSpaceCameraPos;
uniform vec3 _LightDir;
uniform vec3 _LightColor;
uniform vec3 _AmbientColor;
uniform vec4 _SkyTopColor;
uniform vec4 _SkyBottomColor;

out vec4 finalColor;

// the sky's colour seen along the direction R
vec3 skyReflection(vec3 R)
{
    return mix(_SkyBottomColor.rgb, _SkyTopColor.rgb, clamp(R.y * 0.5 + 0.5, 0.0, 1.0));
}
