using System.Numerics;

namespace Engine;

/// <summary>
/// What lies behind the see-through surfaces, for shaders that show it bent through them. While
/// <see cref="Enabled"/>, a camera copies what it has drawn so far (the opaque surfaces and the sky) into a
/// texture of its target's size just before it draws its first see-through material that asks for it
/// (<see cref="Material.SeesSceneBehind"/>), and hands it to every shader as "_SceneColor" with
/// "_SceneTexel" = (1 / width, 1 / height, 1, 0). Otherwise, and where the copy cannot be made,
/// "_SceneTexel" is zero and those shaders draw without it. The copy is a full frame's colour every frame:
/// cheap on a graphics card, dear on a software renderer.
/// </summary>
public static class SceneBehind
{
    private static readonly List<RenderTexture> _copies = new();

    static SceneBehind() => World.Resetting += ReleaseCopies;

    /// <summary>Whether cameras copy the scene for the materials that ask for it (off by default).</summary>
    public static bool Enabled { get; set; }

    /// <summary>Copies made since the start (one a camera a frame that needed one).</summary>
    public static int CopiesMade { get; private set; }

    /// <summary>A camera starts: no copy of its scene yet.</summary>
    internal static void BeginCamera() => Shader.SetGlobalVector("_SceneTexel", Vector4.Zero);

    /// <summary>Copies the active target's colour as it is now and hands it to the shaders; false when it cannot.</summary>
    internal static bool Grab()
    {
        var (w, h) = Graphics.TargetSize;
        if (w <= 0 || h <= 0) return false;
        RenderTexture? copy = null;
        foreach (var c in _copies)
            if (c.Width == w && c.Height == h) copy = c;
        if (copy is null)
        {
            copy = RenderTexture.Uploaded(w, h, RenderTextureFormat.ARGB32, "Scene behind");
            _copies.Add(copy);
        }
        if (!Graphics.CopyTargetColorTo(copy)) return false;
        CopiesMade++;
        Shader.SetGlobalTexture("_SceneColor", copy);
        Shader.SetGlobalVector("_SceneTexel", new Vector4(1f / w, 1f / h, 1f, 0f));
        return true;
    }

    private static void ReleaseCopies()
    {
        foreach (var c in _copies) c.Release();
        _copies.Clear();
    }
}
