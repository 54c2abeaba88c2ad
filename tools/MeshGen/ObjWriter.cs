using System.Globalization;
using System.Numerics;
using System.Text;

namespace MeshGen;

/// <summary>
/// Writes a grid as a Wavefront OBJ file in the engine's own left-handed space (x right, y up,
/// z forward): positions, top-down texture coordinates, normals, and triangles whose corners run
/// clockwise seen from outside. The engine's OBJ loader takes the file as it is (no axis flip);
/// the renderer flips z into OpenGL's right-handed space, which makes the same faces
/// counter-clockwise there.
/// </summary>
public static class ObjWriter
{
    public static void Write(string path, string name, BlobGrid grid) =>
        Write(path, "jelly mesh", name, grid.Vertices, grid.Uvs, grid.Normals, grid.Triangles);

    /// <summary>Any mesh in the same space and winding; <paramref name="kind"/> heads the file ("jelly mesh").</summary>
    public static void Write(string path, string kind, string name, IReadOnlyList<Vector3> vertices, IReadOnlyList<Vector2> uvs,
        IReadOnlyList<Vector3> normals, IReadOnlyList<int> tri)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("# ").Append(kind).Append(" \"").Append(name).Append("\", made by tools/MeshGen\n");
        sb.Append("# left-handed (x right, y up, z forward); front faces clockwise seen from outside\n");
        sb.Append(ci, $"# {vertices.Count} vertices, {tri.Count / 3} triangles\n");
        sb.Append("o ").Append(name).Append('\n');
        foreach (var v in vertices) sb.Append(ci, $"v {v.X:0.#####} {v.Y:0.#####} {v.Z:0.#####}\n");
        foreach (var t in uvs) sb.Append(ci, $"vt {t.X:0.#####} {t.Y:0.#####}\n");
        foreach (var n in normals) sb.Append(ci, $"vn {n.X:0.####} {n.Y:0.####} {n.Z:0.####}\n");
        for (int i = 0; i < tri.Count; i += 3)
        {
            int a = tri[i] + 1, b = tri[i + 1] + 1, c = tri[i + 2] + 1;
            sb.Append(ci, $"f {a}/{a}/{a} {b}/{b}/{b} {c}/{c}/{c}\n");
        }
        File.WriteAllText(path, sb.ToString());
    }
}
