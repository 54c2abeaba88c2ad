#version 330
// camera-facing quads: every corner holds the particle's centre, and its normal holds the corner's
// offset in view space (size and rotation already applied)
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
out vec2 fragTexCoord;
out vec4 fragColor;
void main()
{
    vec4 viewPos = matView * (matModel * vec4(vertexPosition, 1.0));
    viewPos.xy += vertexNormal.xy;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = matProjection * viewPos;
}
