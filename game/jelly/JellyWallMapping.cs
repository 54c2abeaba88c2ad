using System.Numerics;

/// <summary>
/// Where on the dye the jelly's surface reads its colour. The top (every vertex facing up) reads straight
/// down, x to u and z to v, as the dye is painted. A straight top-down reading would give every point of a
/// steep side wall the colour of the edge above it, stretched down the wall in streaks; so the walls are
/// folded in instead: a point that lies a distance d down the surface from the nearest up-facing vertex
/// reads the dye d further in from its own place (along its inward normal), as if the wall were turned up
/// and laid onto the top. Going down the wall then walks across the dye at the same rate as walking over
/// the top, and the colour meets the top's at the edge.
/// </summary>
public static class JellyWallMapping
{
    /// <summary>A vertex whose normal has at least this upward share belongs to the top.</summary>
    public const float topFacing = 0.55f;

    /// <summary>The fold never carries a point further in than this share of its distance from the shape's middle.</summary>
    public const float deepestShare = 0.85f;

    /// <summary>
    /// The point of the top-down dye each vertex reads (in the shape's own coordinates, y left as is), for
    /// the shape <paramref name="vertices"/> with <paramref name="normals"/> and <paramref name="triangles"/>.
    /// A shape without any up-facing vertex reads straight down everywhere.
    /// </summary>
    public static Vector3[] readPoints(Vector3[] vertices, Vector3[] normals, int[] triangles)
    {
        int n = vertices.Length;
        var result = (Vector3[])vertices.Clone();
        if (n == 0 || normals.Length != n) return result;
        var down = distancesFromTop(vertices, normals, triangles);
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var middle = new Vector2((min.X + max.X) / 2f, (min.Z + max.Z) / 2f);
        for (int i = 0; i < n; i++)
        {
            float d = down[i];
            if (!(d > 0f) || float.IsInfinity(d)) continue;
            var here = new Vector2(vertices[i].X, vertices[i].Z);
            var fromMiddle = here - middle;
            float reach = fromMiddle.Length();
            var outward = new Vector2(normals[i].X, normals[i].Z);
            if (outward.Length() < 0.1f) outward = fromMiddle;
            if (outward.LengthSquared() < 1e-12f) continue;
            outward = Vector2.Normalize(outward);
            float shift = MathF.Min(d, deepestShare * reach);
            var read = here - outward * shift;
            result[i] = new Vector3(read.X, vertices[i].Y, read.Y);
        }
        return result;
    }

    /// <summary>
    /// Shortest distance along the mesh's edges from every vertex to the nearest up-facing one (0 for
    /// those; infinity where none can be reached).
    /// </summary>
    public static float[] distancesFromTop(Vector3[] vertices, Vector3[] normals, int[] triangles)
    {
        int n = vertices.Length;
        var dist = new float[n];
        Array.Fill(dist, float.PositiveInfinity);
        var neighbours = new List<int>[n];
        for (int i = 0; i < n; i++) neighbours[i] = new List<int>(6);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = triangles[t + k], b = triangles[t + (k + 1) % 3];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n) continue;
                neighbours[a].Add(b);
                neighbours[b].Add(a);
            }
        var queue = new PriorityQueue<int, float>();
        for (int i = 0; i < n; i++)
        {
            var normal = normals[i];
            float len = normal.Length();
            if (len > 0f && normal.Y / len >= topFacing)
            {
                dist[i] = 0f;
                queue.Enqueue(i, 0f);
            }
        }
        while (queue.TryDequeue(out int i, out float d))
        {
            if (d > dist[i]) continue;
            foreach (int j in neighbours[i])
            {
                float e = d + Vector3.Distance(vertices[i], vertices[j]);
                if (e < dist[j])
                {
                    dist[j] = e;
                    queue.Enqueue(j, e);
                }
            }
        }
        return dist;
    }
}
