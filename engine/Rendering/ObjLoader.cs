using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Reads Wavefront OBJ meshes: "v" positions (optionally followed by r g b vertex colours), "vt" texture
/// coordinates, "vn" normals and "f" faces (polygons are split into fans). Other lines (o, g, s, usemtl,
/// mtllib, comments) are ignored.
///
/// Space and winding: our OBJ files are written in the engine's own left-handed space (x right, y up,
/// z forward, as in Unity) and a front face is the side from which the triangle's corners run clockwise.
/// Nothing is flipped on load; the renderer turns z round when it hands meshes to OpenGL.
///
/// Vertex order: vertex i of the mesh is the file's i-th "v" line, so two files with the same vertex
/// lines in the same order load into meshes whose vertices correspond one to one. A position that faces
/// use with more than one texture coordinate or normal gets extra copies, appended after all the others.
/// Without "vn" lines the normals are computed from the triangles.
/// </summary>
public static class ObjLoader
{
    /// <summary>Loads a file; the mesh is named after the file. Errors name the file and the line.</summary>
    public static Mesh Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"OBJ file '{path}' does not exist", path);
        using var reader = new StreamReader(path);
        return Parse(reader, Path.GetFileName(path), Path.GetFileNameWithoutExtension(path));
    }

    public static Mesh Parse(string text, string source = "obj text", string? name = null) =>
        Parse(new StringReader(text), source, name ?? source);

    public static Mesh Parse(TextReader reader, string source, string name)
    {
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        var corners = new List<(int V, int T, int N, int Line)>();
        var faceStarts = new List<int>();
        bool anyColor = false;

        int lineNumber = 0;
        string? line;
        Span<Range> parts = stackalloc Range[32];
        while ((line = reader.ReadLine()) != null)
        {
            lineNumber++;
            var span = line.AsSpan().Trim();
            if (span.IsEmpty || span[0] == '#') continue;
            int count = SplitWhitespace(span, parts);
            var keyword = span[parts[0]];
            if (keyword.SequenceEqual("v"))
            {
                if (count != 4 && count != 7) throw Error(source, lineNumber, "a position needs 3 numbers (or 6 with a colour)");
                positions.Add(new Vector3(Number(span[parts[1]], source, lineNumber), Number(span[parts[2]], source, lineNumber), Number(span[parts[3]], source, lineNumber)));
                if (count == 7)
                {
                    anyColor = true;
                    colors.Add(new Color(Number(span[parts[4]], source, lineNumber), Number(span[parts[5]], source, lineNumber), Number(span[parts[6]], source, lineNumber)));
                }
                else colors.Add(Color.White);
            }
            else if (keyword.SequenceEqual("vt"))
            {
                if (count < 3) throw Error(source, lineNumber, "a texture coordinate needs 2 numbers");
                uvs.Add(new Vector2(Number(span[parts[1]], source, lineNumber), Number(span[parts[2]], source, lineNumber)));
            }
            else if (keyword.SequenceEqual("vn"))
            {
                if (count != 4) throw Error(source, lineNumber, "a normal needs 3 numbers");
                normals.Add(new Vector3(Number(span[parts[1]], source, lineNumber), Number(span[parts[2]], source, lineNumber), Number(span[parts[3]], source, lineNumber)));
            }
            else if (keyword.SequenceEqual("f"))
            {
                if (count < 4) throw Error(source, lineNumber, "a face needs at least 3 corners");
                if (count == parts.Length) throw Error(source, lineNumber, $"a face has more than {parts.Length - 2} corners");
                faceStarts.Add(corners.Count);
                for (int i = 1; i < count; i++)
                    corners.Add(Corner(span[parts[i]], positions.Count, uvs.Count, normals.Count, source, lineNumber));
            }
        }
        if (positions.Count == 0) throw Error(source, lineNumber, "the file has no vertices");
        if (faceStarts.Count == 0) throw Error(source, lineNumber, "the file has no faces");

        // one vertex per position, in file order; the first corner that uses a position gives it its
        // texture coordinate and normal; a different pairing later gets its own copy at the end
        int n = positions.Count;
        var firstUse = new (int T, int N)[n];
        Array.Fill(firstUse, (-2, -2));
        var vertexOf = new int[corners.Count];
        var extra = new Dictionary<(int V, int T, int N), int>();
        var extraList = new List<(int V, int T, int N)>();
        for (int c = 0; c < corners.Count; c++)
        {
            var (v, t, nn, _) = corners[c];
            if (firstUse[v].T == -2)
            {
                firstUse[v] = (t, nn);
                vertexOf[c] = v;
            }
            else if (firstUse[v] == (t, nn)) vertexOf[c] = v;
            else
            {
                if (!extra.TryGetValue((v, t, nn), out int index))
                {
                    index = n + extraList.Count;
                    extra.Add((v, t, nn), index);
                    extraList.Add((v, t, nn));
                }
                vertexOf[c] = index;
            }
        }

        int total = n + extraList.Count;
        var outPositions = new Vector3[total];
        var outUvs = new Vector2[total];
        var outNormals = new Vector3[total];
        var outColors = new Color[total];
        bool haveNormals = true;
        for (int i = 0; i < total; i++)
        {
            var (v, t, nn) = i < n ? (i, firstUse[i].T, firstUse[i].N) : extraList[i - n];
            outPositions[i] = positions[v];
            outColors[i] = colors[v];
            outUvs[i] = t >= 0 ? uvs[t] : Vector2.Zero;
            if (nn >= 0) outNormals[i] = normals[nn];
            else if (i >= n || firstUse[i].T != -2) haveNormals = false; // a used vertex without a normal
        }

        var triangles = new List<int>(corners.Count * 3);
        for (int f = 0; f < faceStarts.Count; f++)
        {
            int start = faceStarts[f], end = f + 1 < faceStarts.Count ? faceStarts[f + 1] : corners.Count;
            for (int k = start + 1; k + 1 < end; k++)
                triangles.AddRange(new[] { vertexOf[start], vertexOf[k], vertexOf[k + 1] });
        }

        var mesh = new Mesh(name) { Vertices = outPositions, UV = outUvs };
        if (anyColor) mesh.Colors = outColors;
        mesh.Triangles = triangles.ToArray();
        if (haveNormals && normals.Count > 0) mesh.Normals = outNormals;
        else mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static (int V, int T, int N, int Line) Corner(ReadOnlySpan<char> text, int positions, int uvs, int normals, string source, int line)
    {
        int slash1 = text.IndexOf('/');
        var vText = slash1 < 0 ? text : text[..slash1];
        int t = -1, n = -1;
        if (slash1 >= 0)
        {
            var rest = text[(slash1 + 1)..];
            int slash2 = rest.IndexOf('/');
            var tText = slash2 < 0 ? rest : rest[..slash2];
            if (!tText.IsEmpty) t = Index(tText, uvs, "texture coordinate", source, line);
            if (slash2 >= 0) n = Index(rest[(slash2 + 1)..], normals, "normal", source, line);
        }
        return (Index(vText, positions, "position", source, line), t, n, line);
    }

    /// <summary>A 1-based index (or negative, counted back from the latest), checked against what came before.</summary>
    private static int Index(ReadOnlySpan<char> text, int available, string what, string source, int line)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
            throw Error(source, line, $"'{text}' is not a {what} index");
        int index = i > 0 ? i - 1 : available + i;
        if (i == 0 || index < 0 || index >= available)
            throw Error(source, line, $"{what} index {i} is out of range (the file has {available} so far)");
        return index;
    }

    private static float Number(ReadOnlySpan<char> text, string source, int line)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw Error(source, line, $"'{text}' is not a number");
        return v;
    }

    private static int SplitWhitespace(ReadOnlySpan<char> span, Span<Range> parts)
    {
        int count = 0, i = 0;
        while (i < span.Length && count < parts.Length)
        {
            while (i < span.Length && char.IsWhiteSpace(span[i])) i++;
            if (i >= span.Length) break;
            int start = i;
            while (i < span.Length && !char.IsWhiteSpace(span[i])) i++;
            parts[count++] = new Range(start, i);
        }
        return count;
    }

    private static InvalidDataException Error(string source, int line, string reason) =>
        new($"{source}, line {line}: {reason}");
}
