using System.Numerics;
using Engine;

/// <summary>
/// The level-complete card's shapes, drawn into textures when the card is built (white, tinted by their
/// images): a rounded five-pointed star, and the backdrop's glow. Edges are anti-aliased from the distance
/// to the shape.
/// </summary>
public static class CardSprites
{
    private static Sprite? _star, _backdrop;

    static CardSprites() => World.Resetting += () => _star = _backdrop = null;

    public static Sprite star => _star ??= make("UIStar", 128, starCoverage);

    /// <summary>
    /// The card's backdrop in one layer: a warm light glowing in the middle that darkens to a plum dim
    /// towards the edges (stretched over the whole screen it frames the card).
    /// </summary>
    public static Sprite backdrop => _backdrop ??= make("UIBackdrop", 128, (x, y) =>
    {
        float r = Math.Clamp(Vector2.Distance(new Vector2(x, y), new Vector2(64, 64)) / 64f, 0f, 1f);
        float t = r * r * (3f - 2f * r);
        var warm = new Color(1f, 0.87f, 0.7f, 0.55f);
        var dim = new Color(0.24f, 0.06f, 0.16f, 0.62f);
        return Color.Lerp(warm, dim, t);
    });

    private static Sprite make(string name, int side, Func<float, float, Color> shade) => UISprites.make(name, side, side, shade);

    /// <summary>A star pointing up, its corners rounded a little: coverage from the distance to its outline.</summary>
    private static Color starCoverage(float x, float y)
    {
        // texture rows run up: the first point of the star is at the top of the picture
        var p = new Vector2(x - 64f, y - 66f);
        const float outer = 56f, inner = 24f, round = 5f;
        float best = float.MaxValue;
        bool inside = false;
        var corners = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = (i % 2 == 0 ? outer : inner) - round;
            corners[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var a = corners[j];
            var b = corners[i];
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        float signed = (inside ? -best : best) - round;
        return new Color(1, 1, 1, Math.Clamp(0.5f - signed, 0f, 1f));
    }
}
