#version 330
// flat colour: _Color x _BaseMap x vertex colour
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _BaseMap;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    finalColor = texture(_BaseMap, fragTexCoord) * _Color * fragColor;
}
