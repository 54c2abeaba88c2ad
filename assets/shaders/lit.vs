#version 330
// shared by the lit surfaces: world position, world normal, uv, vertex colour
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec3 fragWorldPos;
out vec3 fragNormal;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragLocalPos;
void main()
{
    fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragNormal = mat3(matNormal) * vertexNormal;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragLocalPos = vertexPosition;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
