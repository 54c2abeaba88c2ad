#version 330
// a particle sprite tinted by its colour; additive or alpha blended by the material
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _BaseMap;
out vec4 finalColor;
void main()
{
    finalColor = texture(_BaseMap, fragTexCoord) * fragColor;
}
