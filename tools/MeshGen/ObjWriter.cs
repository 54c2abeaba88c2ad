using System.Globalization;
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
    public static void Write(string path, string name, BlobGrid grid)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("# jelly mesh \"").Append(name).Append("\", made by tools/MeshGen\n");
        sb.Append("# left-handed (x right, y up, z forward); front faces clockwise seen from outside\n");
        sb.Append(ci, $"# {grid.Vertices.Length} vertices, {grid.Triangles.Length / 3} triangles\n");
        sb.Append("o ").Append(name).Append('\n');
        foreach (var v in grid.Vertices) sb.Append(ci, $"v {v.X:0.#####} {v.Y:0.#####} {v.Z:0.#####}\n");
        foreach (var t in grid.Uvs) sb.Append(ci, $"vt {t.X:0.#####} {t.Y:0.#####}\n");
        foreach (var n in grid.Normals) sb.Append(ci, $"vn {n.X:0.####} {n.Y:0.####} {n.Z:0.####}\n");
        var tri = grid.Triangles;
        for (int i = 0; i < tri.Length; i += 3)
        {
            int a = tri[i] + 1, b = tri[i + 1] + 1, c = tri[i + 2] + 1;
            sb.Append(ci, $"f {a}/{a}/{a} {b}/{b}/{b} {c}/{c}/{c}\n");
        }
        File.WriteAllText(path, sb.ToString());
    }
}
