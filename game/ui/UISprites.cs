using System.Numerics;
using Engine;

/// <summary>
/// The HUD's icons, drawn into textures when the HUD is built (white shapes tinted by their images):
/// a gear, a toggle in its on and off positions, an arrow and a check mark. Edges are anti-aliased from
/// the distance to the shape.
/// </summary>
public static class UISprites
{
    private static Sprite? _gear, _toggleOn, _toggleOff, _arrow;

    static UISprites() => World.Resetting += () => _gear = _toggleOn = _toggleOff = _arrow = null;

    public static Sprite gear => _gear ??= make("UIGear", 128, 128, gearCoverage);

    public static Sprite toggleOn => _toggleOn ??= make("UIToggleOn", 192, 108, (x, y) => toggleCoverage(x, y, on: true));

    public static Sprite toggleOff => _toggleOff ??= make("UIToggleOff", 192, 108, (x, y) => toggleCoverage(x, y, on: false));

    public static Sprite arrow => _arrow ??= make("UIArrow", 96, 96, arrowCoverage);

    /// <summary>A sprite of a w × h texture whose pixels the shade gives at each pixel's centre.</summary>
    internal static Sprite make(string name, int w, int h, Func<float, float, Color> shade)
    {
        var tex = new Texture2D(w, h, name);
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                pixels[y * w + x] = shade(x + 0.5f, y + 0.5f);
        tex.SetPixels(pixels);
        return new Sprite(tex, new Vector4(0, 0, w, h), new Vector2(w / 2f, h / 2f));
    }

    private static float cover(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

    private static Color gearCoverage(float x, float y)
    {
        var p = new Vector2(x - 64, y - 64);
        float r = p.Length();
        float angle = MathF.Atan2(p.Y, p.X);
        // eight rounded teeth: the outer radius swings between the rim and the tooth tips
        float tooth = Math.Clamp(MathF.Cos(angle * 8f) * 2.2f + 0.4f, -1f, 1f) * 0.5f + 0.5f;
        float outer = 44f + 14f * tooth;
        float a = cover(r - outer) * cover(19f - r);
        return new Color(1, 1, 1, a);
    }

    private static Color toggleCoverage(float x, float y, bool on)
    {
        const float w = 192, h = 108, r = 50;
        // the pill
        float cx = Math.Clamp(x, r + 4, w - r - 4);
        float pill = cover(Vector2.Distance(new Vector2(x, y), new Vector2(cx, h / 2)) - r);
        // the knob, right when on, left when off
        var knob = new Vector2(on ? w - r - 4 : r + 4, h / 2);
        float d = Vector2.Distance(new Vector2(x, y), knob);
        float knobA = cover(d - (r - 8));
        float shadow = Math.Clamp(1f - (d - (r - 8)) / 7f, 0f, 1f) * 0.25f * (1 - knobA);
        var track = on ? Color.FromHex("#E8578A") : Color.FromHex("#D9CCD3");
        var c = Color.Lerp(track, new Color(0.35f, 0.15f, 0.25f), shadow);
        c = Color.Lerp(c, Color.White, knobA);
        return c.WithAlpha(pill);
    }

    private static Color arrowCoverage(float x, float y)
    {
        // a chevron pointing right, rounded strokes
        var p = new Vector2(x, y);
        var tip = new Vector2(66, 48);
        float d1 = segment(p, new Vector2(36, 22), tip);
        float d2 = segment(p, new Vector2(36, 74), tip);
        return new Color(1, 1, 1, cover(MathF.Min(d1, d2) - 9f));
    }

    private static float segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
