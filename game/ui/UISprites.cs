using System.Numerics;
using Engine;

/// <summary>
/// The HUD's icons, drawn into textures when the HUD is built (white shapes tinted by their images):
/// a gear, a toggle in its on and off positions, an arrow and a check mark. Edges are anti-aliased from
/// the distance to the shape.
/// </summary>
public static class UISprites
{
    private static Sprite? _gear, _toggleOn, _toggleOff, _arrow, _check, _hand;

    static UISprites() => World.Resetting += () => _gear = _toggleOn = _toggleOff = _arrow = _check = _hand = null;

    public static Sprite gear => _gear ??= make("UIGear", 128, 128, gearCoverage);

    public static Sprite toggleOn => _toggleOn ??= make("UIToggleOn", 192, 108, (x, y) => toggleCoverage(x, y, on: true));

    public static Sprite toggleOff => _toggleOff ??= make("UIToggleOff", 192, 108, (x, y) => toggleCoverage(x, y, on: false));

    public static Sprite arrow => _arrow ??= make("UIArrow", 96, 96, arrowCoverage);

    /// <summary>A tick, for finished steps.</summary>
    public static Sprite check => _check ??= make("UICheck", 96, 96, checkCoverage);

    /// <summary>A pointing hand (white with a dark rim), the index finger up: its tip is at <see cref="HandTip"/> of the sprite.</summary>
    public static Sprite hand => _hand ??= make("UIHand", HandSize.X, HandSize.Y, handShade);

    public static readonly (int X, int Y) HandSize = (128, 160);

    /// <summary>Where the fingertip is, as fractions of the hand sprite from its top-left corner.</summary>
    public static readonly Vector2 HandTip = new(50f / 128f, 8f / 160f);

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

    // the two below are drawn with y downwards from the top row (the texture's rows go up from the bottom)
    private static Color checkCoverage(float x, float y)
    {
        var p = new Vector2(x, 96f - y);
        float d1 = segment(p, new Vector2(22, 50), new Vector2(40, 68));
        float d2 = segment(p, new Vector2(40, 68), new Vector2(74, 28));
        return new Color(1, 1, 1, cover(MathF.Min(d1, d2) - 8f));
    }

    /// <summary>The hand's distance field: index finger, three folded fingers, the thumb and the palm.</summary>
    private static float handDistance(Vector2 p)
    {
        float finger = segment(p, new Vector2(50, 22), new Vector2(50, 84)) - 13f;
        float folded = MathF.Min(segment(p, new Vector2(74, 76), new Vector2(74, 92)) - 12f,
                       MathF.Min(segment(p, new Vector2(96, 82), new Vector2(96, 98)) - 11f, segment(p, new Vector2(114, 90), new Vector2(112, 104)) - 9f));
        float thumb = segment(p, new Vector2(26, 92), new Vector2(40, 116)) - 12f;
        var q = Vector2.Abs(p - new Vector2(78, 118)) - new Vector2(30, 22);
        float palm = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - 14f;
        return MathF.Min(MathF.Min(finger, folded), MathF.Min(thumb, palm));
    }

    private static Color handShade(float x, float y)
    {
        float d = handDistance(new Vector2(x, HandSize.Y - y));
        float rim = cover(d - 4.5f);
        float inside = cover(d + 1f);
        var c = Color.Lerp(Color.FromHex("#6E2A4C"), Color.White, inside);
        return c.WithAlpha(rim);
    }

    private static float segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
