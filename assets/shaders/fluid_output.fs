#version 330
// A look at one field of the dye simulation (_MainTexture, chosen by _Layer): the dye as it is, the
// velocity as a colour around grey (red = right, green = up), and the one-channel fields red where
// positive and blue where negative.
in vec2 fragTexCoord;
out vec4 finalColor;
uniform sampler2D _MainTexture;
uniform float _Layer;

void main()
{
    vec4 v = texture(_MainTexture, fragTexCoord);
    int layer = int(_Layer + 0.5);
    if (layer == 0)
        finalColor = vec4(v.rgb, 1.0);
    else if (layer == 1)
        finalColor = vec4(clamp(0.5 + v.xy * 0.004, 0.0, 1.0), 0.5, 1.0);
    else
    {
        float gain = layer == 4 ? 0.05 : 0.1;
        float s = v.x * gain;
        finalColor = vec4(clamp(vec3(s, 0.0, -s), 0.0, 1.0), 1.0);
    }
}
