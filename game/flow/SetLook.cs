using System.Numerics;
using Engine;

/// <summary>The looks of the set that a level's own materials may leave out.</summary>
public static class SetLook
{
    /// <summary>The designed shadow of the plate on the ground, for what a ground material does not set itself.</summary>
    public static void groundShadow(Material ground)
    {
        if (!ground.HasProperty("_ShadowCenter")) ground.SetVector("_ShadowCenter", new Vector4(0f, 0f, 0f, 1.9f));
        if (!ground.HasProperty("_ShadowStrength")) ground.SetFloat("_ShadowStrength", 0.2f);
    }
}
