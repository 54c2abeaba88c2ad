using System.Numerics;

namespace Engine;

/// <summary>
/// Triangle mesh data: vertices, normals, UVs, colours, triangles (three indices each) and bounds.
/// The arrays are the mesh's own: code that edits one in place calls <see cref="MarkChanged"/> so the
/// renderer re-uploads it; assigning an array does that by itself.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>The mesh's buffers on the graphics device (made and refreshed by the renderer).</summary>
    internal GpuMesh? Gpu;

    public string Name { get; set; }

    /// <summary>Grows on every change of any array; the renderer compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Grows when the triangle list (the topology) changes.</summary>
    public int TopologyVersion { get; private set; }

    public int VertexCount => _vertices.Length;

    /// <summary>The most vertices a mesh may have to be drawn (its triangles index them with 16 bits).</summary>
    public const int MaxDrawnVertices = GpuMesh.MaxVertices;

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); Version++; }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? Array.Empty<Vector3>(); Version++; }
    }

    public Vector2[] UV
    {
        get => _uv;
        set { _uv = value ?? Array.Empty<Vector2>(); Version++; }
    }

    public Color[] Colors
    {
        get => _colors;
        set { _colors = value ?? Array.Empty<Color>(); Version++; }
    }

    public int[] Triangles
    {
        get => _triangles;
        set
        {
            var t = value ?? Array.Empty<int>();
            if (t.Length % 3 != 0) throw new ArgumentException("Triangle index count must be a multiple of 3");
            foreach (var i in t)
                if (i < 0 || i >= _vertices.Length) throw new ArgumentException($"Triangle index {i} is out of range (0..{_vertices.Length - 1})");
            _triangles = t;
            Version++;
            TopologyVersion++;
        }
    }

    public Bounds Bounds { get; set; }

    /// <summary>
    /// A make of this mesh with fewer triangles, drawn in its place where the device asks for few triangles
    /// (<see cref="Graphics.FewerTrianglesWhenSmall"/>) and the mesh covers fewer than
    /// <see cref="CoarseBelowPixels"/> pixels across; none: always this mesh.
    /// </summary>
    public Mesh? Coarse { get; set; }

    /// <summary>How many pixels across (its largest extent, seen from the camera) the mesh is drawn as <see cref="Coarse"/> below.</summary>
    public float CoarseBelowPixels { get; set; }

    /// <summary>Copies vertices into the mesh's own array (reusing it when the count matches).</summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (_vertices.Length != vertices.Length) _vertices = new Vector3[vertices.Length];
        vertices.CopyTo(_vertices);
        Version++;
    }

    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: area-weighted face normals summed per vertex (no allocation once sized).</summary>
    public void RecalculateNormals()
    {
        if (_normals.Length != _vertices.Length) _normals = new Vector3[_vertices.Length];
        else Array.Clear(_normals);
        var v = _vertices;
        var t = _triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            // clockwise front faces in our left-handed world: the face normal is (b - a) x (c - a)
            var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            _normals[a] += n;
            _normals[b] += n;
            _normals[c] += n;
        }
        for (int i = 0; i < _normals.Length; i++)
        {
            float l = _normals[i].Length();
            _normals[i] = l > 1e-20f ? _normals[i] / l : Vector3.UnitY;
        }
        Version++;
    }

    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color[])_colors.Clone(),
            _triangles = (int[])_triangles.Clone(),
            Bounds = Bounds,
        };
        m.Version = 1;
        m.TopologyVersion = 1;
        return m;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {_triangles.Length / 3} triangles)";
}
