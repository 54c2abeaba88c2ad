using System.Numerics;
using Engine;

/// <summary>How a jelly is drawn, whichever scene shows it: the jelly material's own render state and the surface it shows through its body.</summary>
public static class JellyLook
{
    /// <summary>The jelly material's render state: see-through, drawn after the solid set.</summary>
    public static Material apply(Material m)
    {
        m.Blend = BlendMode.Alpha;
        m.ZWrite = true;
        m.Cull = CullMode.Back;
        m.SeesSceneBehind = true;
        JellySceneBehind.apply();
        if (!m.HasProperty("_Color")) m.Color = new Color(1f, 1f, 1f, 0.9f);
        // every property the jelly shader reads is the material's own: a program keeps the values of the
        // last draw that set them, so a material that left one out would look like whatever was drawn before
        if (!m.HasProperty("_RimColor")) m.SetColor("_RimColor", Color.White);
        if (!m.HasProperty("_Glossiness")) m.SetFloat("_Glossiness", 0.85f);
        if (!m.HasProperty("_FresnelPower")) m.SetFloat("_FresnelPower", 2.5f);
        if (!m.HasProperty("_Translucency")) m.SetFloat("_Translucency", 0.6f);
        return m;
    }

    /// <summary>
    /// What the jelly shows through its body: the surface it sits on, of colour <paramref name="under"/>
    /// at world height <paramref name="height"/> (the plate's well).
    /// </summary>
    public static void seeThroughTo(Color under, float height) =>
        Shader.SetGlobalVector("_PlateColor", new Vector4(under.R, under.G, under.B, height));
}
