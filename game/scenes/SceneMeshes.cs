using System.Numerics;
using Engine;

namespace GameScenes;

/// <summary>The set's simple shapes, made in code: the plate (a turned profile) and the ground disc.</summary>
public static class SceneMeshes
{
    /// <summary>
    /// A surface of revolution around the y axis through the profile points (radius, height), listed from
    /// the centre of the top outwards and back underneath; front faces point away from the axis and up.
    /// </summary>
    public static Mesh lathe(string name, IReadOnlyList<Vector2> profile, int segments)
    {
        int rings = profile.Count;
        var v = new Vector3[rings * (segments + 1)];
        var uv = new Vector2[v.Length];
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            for (int r = 0; r < rings; r++)
            {
                var p = profile[r];
                v[s * rings + r] = new Vector3(p.X * c, p.Y, p.X * sn);
                uv[s * rings + r] = new Vector2((float)s / segments, (float)r / (rings - 1));
            }
        }
        var t = new List<int>(segments * (rings - 1) * 6);
        for (int s = 0; s < segments; s++)
            for (int r = 0; r + 1 < rings; r++)
            {
                int a = s * rings + r, b = a + 1, c = a + rings, d = c + 1;
                // the angle grows from +x towards +z: seen from above, (a, c, b) winds clockwise
                t.Add(a); t.Add(c); t.Add(b);
                t.Add(b); t.Add(c); t.Add(d);
            }
        var mesh = new Mesh(name) { Vertices = v, UV = uv };
        mesh.Triangles = t.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A glazed plate: a flat well at height 0 (where the jelly sits), a raised rim, a foot below.</summary>
    public static Mesh plate(float radius = 1.75f, int segments = 96)
    {
        float k = radius / 1.75f;
        var profile = new[]
        {
            new Vector2(0f, 0f), new Vector2(0.6f, 0f), new Vector2(1.2f, 0f), new Vector2(1.38f, 0.01f),
            new Vector2(1.52f, 0.045f), new Vector2(1.64f, 0.095f), new Vector2(1.72f, 0.13f), new Vector2(1.75f, 0.135f),
            new Vector2(1.77f, 0.125f), new Vector2(1.74f, 0.08f), new Vector2(1.55f, 0.0f), new Vector2(1.25f, -0.05f),
            new Vector2(1.2f, -0.09f), new Vector2(0.6f, -0.09f), new Vector2(0f, -0.09f),
        };
        for (int i = 0; i < profile.Length; i++) profile[i] *= new Vector2(k, 1f);
        return lathe("Plate", profile, segments);
    }

    /// <summary>A flat disc at height 0 facing up, denser near the centre.</summary>
    public static Mesh ground(float radius = 40f, int segments = 64)
    {
        var profile = new List<Vector2> { new(0f, 0f) };
        for (int i = 1; i <= 12; i++)
        {
            float f = (float)i / 12;
            profile.Add(new Vector2(radius * f * f, 0f));
        }
        return lathe("Ground", profile, segments);
    }
}
