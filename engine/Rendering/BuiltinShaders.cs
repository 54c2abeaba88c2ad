namespace Engine;

/// <summary>The few shaders the engine needs even when assets/shaders is not at hand.</summary>
internal static class BuiltinShaders
{
    /// <summary>Full-screen pass: positions already in clip space, fragTexCoord 0..1 (v = 0 at the bottom row).</summary>
    public const string FullscreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    /// <summary>Copies "_MainTex".</summary>
    public const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        void main() { finalColor = texture(_MainTex, fragTexCoord); }
        """;

    /// <summary>Writes "_Value" everywhere (clears float targets to values outside 0..1 too).</summary>
    public const string FillFragment = """
        #version 330
        uniform vec4 _Value;
        out vec4 finalColor;
        void main() { finalColor = _Value; }
        """;
}
