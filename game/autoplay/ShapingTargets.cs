using System.Numerics;

/// <summary>
/// What the scripted player sees when it looks at the jelly and the target's outline: which part of the
/// jelly is still furthest from its target shape. The jelly's footprint is cut into square cells; a cell's
/// need is how much work its vertices still lack (1 − their fix ratio, averaged).
/// </summary>
public sealed class ShapingTargets
{
    private readonly float _cell;
    private readonly Dictionary<(int, int), (float need, int count, Vector2 sum)> _cells = new();

    /// <param name="cellSize">Side of a cell in metres (about the size of the tool's fix radius).</param>
    public ShapingTargets(float cellSize) => _cell = MathF.Max(0.05f, cellSize);

    /// <summary>
    /// The centre (world x, z) of the neediest cell and its need, or none when the jelly needs nothing.
    /// Only vertices whose need is above <paramref name="enough"/> count; every <paramref name="step"/>-th is looked at.
    /// The point is pulled <paramref name="inset"/> of the way towards the jelly's middle so that a tool above it still hits the jelly.
    /// </summary>
    public (Vector2 point, float need)? neediest(ElasticVertex[] vertices, int step = 3, float enough = 0.02f, float inset = 0.12f)
    {
        _cells.Clear();
        Vector2 centre = Vector2.Zero;
        int all = 0;
        for (int i = 0; i < vertices.Length; i += Math.Max(1, step))
        {
            var v = vertices[i];
            var p = new Vector2(v.currentPosition.X, v.currentPosition.Z);
            centre += p;
            all++;
            float need = 1f - v.fixRatio();
            var key = ((int)MathF.Floor(p.X / _cell), (int)MathF.Floor(p.Y / _cell));
            _cells.TryGetValue(key, out var c);
            _cells[key] = (c.need + (need > enough ? need : 0f), c.count + 1, c.sum + p);
        }
        if (all == 0) return null;
        centre /= all;
        (Vector2 point, float need)? best = null;
        foreach (var (_, c) in _cells)
        {
            float mean = c.need / c.count;
            if (mean <= enough) continue;
            if (best is null || mean > best.Value.need) best = (c.sum / c.count, mean);
        }
        if (best is not { } b) return null;
        return (Vector2.Lerp(b.point, centre, inset), b.need);
    }

    /// <summary>The mean need of the vertices within <paramref name="radius"/> (horizontally) of a point.</summary>
    public static float needAround(ElasticVertex[] vertices, Vector2 point, float radius, int step = 3)
    {
        float sum = 0f;
        int count = 0;
        float r2 = radius * radius;
        for (int i = 0; i < vertices.Length; i += Math.Max(1, step))
        {
            var v = vertices[i];
            var d = new Vector2(v.currentPosition.X, v.currentPosition.Z) - point;
            if (d.LengthSquared() > r2) continue;
            sum += 1f - v.fixRatio();
            count++;
        }
        return count == 0 ? 0f : sum / count;
    }
}
