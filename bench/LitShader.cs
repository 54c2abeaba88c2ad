/// <summary>The floors' one lit shader (diffuse, specular, rim) in raylib's attribute and uniform names; "alpha" is the output's opacity.</summary>
public static class LitShader
{
    /// <summary>
    /// Lighting is worked out in world space, so position and normal both leave here in it; the
    /// normal's w of 0 keeps the model's translation out of it. The two outputs must keep the names
    /// and types the fragment source reads, or the program won't link.
    /// </summary>
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPos;
        out vec3 worldNormal;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The caller must set viewPos, in world space, and alpha, since an unset uniform reads 0.
    /// Interpolation shortens normals, hence the second normalize. Base colour runs from 0.35
    /// facing away from the light to 0.35 + 0.65 = 1 facing it.
    /// </summary>
    public const string FragmentSource = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        uniform vec3 viewPos;
        uniform float alpha;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            vec3 l = normalize(vec3(0.3, 1.0, -0.5));
            vec3 v = normalize(viewPos - worldPos);
            vec3 h = normalize(l + v);
            float diffuse = max(dot(n, l), 0.0);
            float specular = pow(max(dot(n, h), 0.0), 48.0);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            vec3 base = vec3(1.0, 0.36, 0.52);
            finalColor = vec4(base * (0.35 + 0.65 * diffuse) + vec3(specular + 0.3 * rim), alpha);
        }
        """;
}
