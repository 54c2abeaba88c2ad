using System.Numerics;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine;

/// <summary>
/// A mesh's vertex array on the graphics device: positions, texture coordinates, normals and colours in
/// four buffers plus 16-bit indices. Refreshed when the mesh's version changes: in place while the vertex
/// and index counts stay the same (no allocation), rebuilt when they change. Missing normals, UVs or
/// colours read as zero normals, zero UVs and white. What an upload needs beside the mesh's own arrays (the
/// 16-bit indices, the stand-ins for missing normals, UVs and colours) is made in buffers shared by every
/// mesh and kept at the largest size asked for, not in a copy per mesh that would stay for the mesh's life.
/// </summary>
internal sealed unsafe class GpuMesh
{
    /// <summary>
    /// Indices are 16-bit, so the highest vertex they can name is 65535, which makes 65536 vertices
    /// the limit.
    /// </summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private static readonly List<(WeakReference<Mesh> mesh, GpuMesh gpu)> _all = new();
    private static int _sweepCounter;

    private uint _vao, _vboPos, _vboUv, _vboNormal, _vboColor, _ebo;
    private int _vertexCount = -1, _indexCount = -1;
    private int _uploadedVersion = -1, _uploadedTopology = -1;
    // the shared upload buffers of the thread that uploads (the graphics thread)
    [ThreadStatic] private static ushort[]? _indices;
    [ThreadStatic] private static Vector3[]? _zeroNormals;
    [ThreadStatic] private static Vector2[]? _zeroUv;
    [ThreadStatic] private static Color[]? _white;
    private bool _tooBigReported;

    public int IndexCount => _indexCount;

    /// <summary>Makes the device buffers match the mesh; false when it cannot be drawn (empty, too big).</summary>
    public static GpuMesh? Prepare(Mesh mesh)
    {
        var gpu = mesh.Gpu;
        if (gpu is null)
        {
            gpu = new GpuMesh();
            mesh.Gpu = gpu;
            _all.Add((new WeakReference<Mesh>(mesh), gpu));
        }
        return gpu.Sync(mesh) ? gpu : null;
    }

    private bool Sync(Mesh mesh)
    {
        int n = mesh.VertexCount;
        int idx = mesh.Triangles.Length;
        if (n == 0 || idx == 0) return false;
        if (n > MaxVertices)
        {
            if (!_tooBigReported) Log.Error($"[GpuMesh::Sync] Mesh '{mesh.Name}' has {n} vertices; the renderer draws at most {MaxVertices}");
            _tooBigReported = true;
            return false;
        }
        if (_vao != 0 && mesh.Version == _uploadedVersion) return true;

        if (_vao == 0 || n != _vertexCount)
        {
            FreeBuffers();
            Create(mesh);
        }
        else
        {
            Rlgl.EnableVertexArray(_vao);
            fixed (Vector3* p = mesh.Vertices) Rlgl.UpdateVertexBuffer(_vboPos, p, n * sizeof(Vector3), 0);
            fixed (Vector2* p = UvOf(mesh)) Rlgl.UpdateVertexBuffer(_vboUv, p, n * sizeof(Vector2), 0);
            fixed (Vector3* p = NormalsOf(mesh)) Rlgl.UpdateVertexBuffer(_vboNormal, p, n * sizeof(Vector3), 0);
            fixed (Color* p = ColorsOf(mesh)) Rlgl.UpdateVertexBuffer(_vboColor, p, n * sizeof(Color), 0);
            if (mesh.TopologyVersion != _uploadedTopology)
            {
                var indices = FillIndices(mesh);
                if (idx == _indexCount)
                {
                    fixed (ushort* p = indices) Rlgl.UpdateVertexBufferElements(_ebo, p, idx * sizeof(ushort), 0);
                }
                else
                {
                    Rlgl.UnloadVertexBuffer(_ebo);
                    fixed (ushort* p = indices) _ebo = Rlgl.LoadVertexBufferElement(p, idx * sizeof(ushort), true);
                    DeviceResources.CountAllocations(1);
                    _indexCount = idx;
                }
            }
            Rlgl.DisableVertexArray();
        }
        _uploadedVersion = mesh.Version;
        _uploadedTopology = mesh.TopologyVersion;
        return true;
    }

    private void Create(Mesh mesh)
    {
        int n = mesh.VertexCount;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vector3* p = mesh.Vertices) _vboPos = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector3), true);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (Vector2* p = UvOf(mesh)) _vboUv = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector2), true);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (Vector3* p = NormalsOf(mesh)) _vboNormal = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector3), true);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        fixed (Color* p = ColorsOf(mesh)) _vboColor = Rlgl.LoadVertexBuffer(p, n * sizeof(Color), true);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        var indices = FillIndices(mesh);
        fixed (ushort* p = indices) _ebo = Rlgl.LoadVertexBufferElement(p, mesh.Triangles.Length * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        _vertexCount = n;
        _indexCount = mesh.Triangles.Length;
        DeviceResources.CountAllocations(6);
    }

    /// <summary>The mesh's triangles as 16-bit indices, in the shared buffer (its first Triangles.Length entries).</summary>
    private static ushort[] FillIndices(Mesh mesh)
    {
        var t = mesh.Triangles;
        var indices = Shared(ref _indices, t.Length);
        for (int i = 0; i < t.Length; i++) indices[i] = (ushort)t[i];
        return indices;
    }

    /// <summary>A shared buffer of at least <paramref name="length"/> entries; a new one is made only to grow.</summary>
    private static T[] Shared<T>(ref T[]? buffer, int length, T fill = default!)
    {
        if (buffer is null || buffer.Length < length)
        {
            buffer = new T[length];
            if (!EqualityComparer<T>.Default.Equals(fill, default!)) Array.Fill(buffer, fill);
        }
        return buffer;
    }

    private static Vector3[] NormalsOf(Mesh m) => m.Normals.Length == m.VertexCount ? m.Normals : Shared(ref _zeroNormals, m.VertexCount);

    private static Vector2[] UvOf(Mesh m) => m.UV.Length == m.VertexCount ? m.UV : Shared(ref _zeroUv, m.VertexCount);

    private static Color[] ColorsOf(Mesh m) => m.Colors.Length == m.VertexCount ? m.Colors : Shared(ref _white, m.VertexCount, Color.White);

    /// <summary>Bytes of the shared upload buffers of this thread.</summary>
    internal static long UploadBufferBytes =>
        (_indices?.LongLength ?? 0) * sizeof(ushort) + (_zeroNormals?.LongLength ?? 0) * sizeof(Vector3)
        + (_zeroUv?.LongLength ?? 0) * sizeof(Vector2) + (_white?.LongLength ?? 0) * sizeof(Color);

    /// <summary>
    /// Needs a successful Prepare first, with shader, uniforms and render state already set, as
    /// Graphics.DrawMesh does.
    /// </summary>
    public void Draw()
    {
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElements(0, _indexCount, null);
        Rlgl.DisableVertexArray();
    }

    private void FreeBuffers()
    {
        if (_vao == 0) return;
        if (Graphics.IsReady)
        {
            Rlgl.UnloadVertexBuffer(_vboPos);
            Rlgl.UnloadVertexBuffer(_vboUv);
            Rlgl.UnloadVertexBuffer(_vboNormal);
            Rlgl.UnloadVertexBuffer(_vboColor);
            Rlgl.UnloadVertexBuffer(_ebo);
            Rlgl.UnloadVertexArray(_vao);
        }
        _vao = _vboPos = _vboUv = _vboNormal = _vboColor = _ebo = 0;
        _vertexCount = _indexCount = -1;
        _uploadedVersion = _uploadedTopology = -1;
    }

    /// <summary>Frees the buffers of meshes that were garbage-collected (every few hundred frames).</summary>
    public static void SweepCollected(bool now = false)
    {
        // The first 299 calls only count and the 300th sweeps; passing true for now sweeps at once
        // and restarts the count.
        if (!now && ++_sweepCounter < 300) return;
        _sweepCounter = 0;
        // Goes backwards so that RemoveAt shifts only entries already visited.
        for (int i = _all.Count - 1; i >= 0; i--)
            if (!_all[i].mesh.TryGetTarget(out _))
            {
                _all[i].gpu.FreeBuffers();
                _all.RemoveAt(i);
            }
    }

    /// <summary>Bytes of every mesh's device buffers (positions, texture coordinates, normals, colours, indices).</summary>
    public static long DeviceBytes()
    {
        long sum = 0;
        foreach (var (_, gpu) in _all)
            if (gpu._vao != 0) sum += (long)gpu._vertexCount * (sizeof(Vector3) * 2 + sizeof(Vector2) + sizeof(Color)) + (long)gpu._indexCount * sizeof(ushort);
        return sum;
    }

    /// <summary>Frees every mesh's buffers (the device goes away).</summary>
    public static void ReleaseAll()
    {
        foreach (var (mesh, gpu) in _all)
        {
            gpu.FreeBuffers();
            // A surviving mesh must let go of this object, so that the next Prepare makes a new
            // one and registers it in the list; a kept one would be refilled without being listed,
            // out of reach of later sweeps.
            if (mesh.TryGetTarget(out var m)) m.Gpu = null;
        }
        _all.Clear();
    }
}
