/*
 * Builds a closed mesh from one vertex list: the top pole at index 0, the rings from top to
 * bottom, then the bottom pole. The triangles rely on that order: a fan around each pole and two
 * triangles for each quad between neighbouring rings.
 */
using System.Numerics;
using Engine;

/// <summary>Closed test bodies of any size: rings × segments vertices plus the two poles, wound like our meshes.</summary>
public static class BenchMeshes
{
    /// <summary>A squashed sphere standing on y = 0; <paramref name="wave"/> ripples its outline (a flower-like target).</summary>
    public static Mesh Blob(int rings, int segments, float radius, float height, float wave)
    {
        var v = new List<Vector3> { new(0, height, 0) };
        for (int r = 1; r <= rings; r++)
        {
            // Dividing by rings + 1 keeps the rings off the poles: 3 rings lie at 45, 90 and 135
            // degrees.
            float polar = MathF.PI * r / (rings + 1);
            for (int s = 0; s < segments; s++)
            {
                float a = 2 * MathF.PI * s / segments;
                float rr = radius * MathF.Sin(polar) * (1 + wave * MathF.Cos(5 * a));
                float y = height * 0.5f * (1 + MathF.Cos(polar));
                v.Add(new Vector3(rr * MathF.Cos(a), y, rr * MathF.Sin(a)));
            }
        }
        v.Add(Vector3.Zero);
        // Here r counts from 0, and the modulo closes the ring: with 8 segments, Ring(0, 8) is 1,
        // the same vertex as Ring(0, 0).
        int Ring(int r, int s) => 1 + r * segments + s % segments;
        var t = new List<int>();
        for (int s = 0; s < segments; s++) t.AddRange([0, Ring(0, s + 1), Ring(0, s)]);
        for (int r = 0; r + 1 < rings; r++)
            for (int s = 0; s < segments; s++)
                t.AddRange([Ring(r, s), Ring(r, s + 1), Ring(r + 1, s + 1), Ring(r, s), Ring(r + 1, s + 1), Ring(r + 1, s)]);
        int bottom = v.Count - 1;
        for (int s = 0; s < segments; s++) t.AddRange([Ring(rings - 1, s), Ring(rings - 1, s + 1), bottom]);
        var mesh = new Mesh("blob") { Vertices = v.ToArray() };
        mesh.Triangles = t.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
