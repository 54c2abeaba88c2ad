#version 330
// the stamp of the dye simulation: the mesh goes straight to the texture being stamped
in vec3 vertexPosition;
in vec4 vertexColor;
uniform mat4 custom_ObjectToClip;
out vec4 fragColor;
void main()
{
    fragColor = vertexColor;
    gl_Position = custom_ObjectToClip * vec4(vertexPosition, 1.0);
}
