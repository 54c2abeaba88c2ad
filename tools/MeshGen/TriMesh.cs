using System.Globalization;
using System.Numerics;
using System.Text;

namespace MeshGen;

/// <summary>
/// A small closed triangle mesh with vertex colours, for the props (paint balls, candies, boxes, tools).
/// <see cref="Write"/> orients it the engine's way (front faces clockwise seen from outside, checked
/// through the enclosed volume) and writes positions with colours and faces; the loader makes smooth
/// normals from the shared vertices.
/// </summary>
public sealed class TriMesh
{
    public readonly List<Vector3> Vertices = new();
    public readonly List<Vector3> Colors = new();
    public readonly List<int> Triangles = new();

    public int Add(Vector3 position, Vector3 color)
    {
        Vertices.Add(position);
        Colors.Add(color);
        return Vertices.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Triangles.Add(a);
        Triangles.Add(b);
        Triangles.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public double SignedVolume() => SignedVolume(Vertices, Triangles);

    /// <summary>Volume enclosed by the triangles; positive when every front face looks outwards.</summary>
    public static double SignedVolume(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles)
    {
        double vol = 0;
        for (int i = 0; i < triangles.Count; i += 3)
        {
            Vector3 a = vertices[triangles[i]], b = vertices[triangles[i + 1]], c = vertices[triangles[i + 2]];
            vol += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return vol;
    }

    /// <summary>Turns every triangle round when the faces look inwards.</summary>
    public void OrientOutwards()
    {
        if (SignedVolume() >= 0) return;
        for (int i = 0; i < Triangles.Count; i += 3) (Triangles[i + 1], Triangles[i + 2]) = (Triangles[i + 2], Triangles[i + 1]);
    }

    public void Write(string path, string name)
    {
        OrientOutwards();
        if (SignedVolume() <= 0) throw new InvalidOperationException($"{name}: encloses no volume");
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("# prop mesh \"").Append(name).Append("\", made by tools/MeshGen\n");
        sb.Append("# left-handed (x right, y up, z forward); front faces clockwise seen from outside; v x y z r g b\n");
        sb.Append("o ").Append(name).Append('\n');
        for (int i = 0; i < Vertices.Count; i++)
        {
            var v = Vertices[i];
            var c = Colors[i];
            sb.Append(ci, $"v {v.X:0.#####} {v.Y:0.#####} {v.Z:0.#####} {c.X:0.###} {c.Y:0.###} {c.Z:0.###}\n");
        }
        for (int i = 0; i < Triangles.Count; i += 3)
            sb.Append(ci, $"f {Triangles[i] + 1} {Triangles[i + 1] + 1} {Triangles[i + 2] + 1}\n");
        File.WriteAllText(path, sb.ToString());
    }
}
