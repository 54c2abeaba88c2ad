using System.Numerics;
using Engine;

/// <summary>
/// A rectangular grid of tiles along x and z, lifted by a greyscale height map (its red channel times
/// <c>_amplitude</c>), shown by the object's mesh filter and collided with by its mesh collider. When
/// created it only connects the collider to the object's existing mesh; <see cref="applyHeightmap"/>
/// builds the grid. The height map is a texture handed in, or a PNG at <c>_heightmapPath</c> (inside the
/// assets folder unless absolute); a height map that cannot be found leaves the grid flat, with one warning.
/// </summary>
public class TerrainGenerator : Behaviour
{
    public const string RUNTIME_MESH_NAME = "RuntimeGenerated_Mesh";

    public Texture2D? _heightmap;
    public string? _heightmapPath;
    public int _mapWidth = 100;
    public int _mapHeight = 100;
    public int _xTileCount = 10;
    public int _yTileCount = 10;
    public Vector2 _pivotPoint = Vector2.Zero;
    public float _amplitude = 5f;
    public bool _editMode;
    public bool _disableMeshOperation = true;
    public float _xTileSize = 1f;
    public float _yTileSize = 1f;

    private MeshFilter? _meshFilter;
    private Mesh? _mesh;
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector2[] _UVs = Array.Empty<Vector2>();
    private int[] _triangles = Array.Empty<int>();
    private float _heightmapWidth;
    private float _heightmapHeight;
    private bool _heightmapLookedUp;

    public bool editMode => _editMode;

    /// <summary>The mesh shown and collided with (none until the object has one or the grid is built).</summary>
    public Mesh? mesh => _mesh;

    protected override void Awake() => initializeMeshOperation();

    /// <summary>Takes the object's mesh and makes its mesh collider rebuild from it.</summary>
    public void initializeMeshOperation()
    {
        _meshFilter = GetComponent<MeshFilter>();
        _mesh = _meshFilter?.SharedMesh;
        recordHeightmapSize();
        connectCollider();
    }

    public void applyHeightmap() => generateMesh();

    public void generateMesh()
    {
        lookUpHeightmap();
        int xCount = tileCount(_xTileCount, "x");
        int yCount = tileCount(_yTileCount, "y");
        _xTileSize = (float)_mapWidth / xCount;
        _yTileSize = (float)_mapHeight / yCount;

        int n = xCount + 1;
        _vertices = new Vector3[n * (yCount + 1)];
        _UVs = new Vector2[_vertices.Length];
        _triangles = new int[xCount * yCount * 6];

        for (int i = 0; i <= yCount; i++)
            for (int j = 0; j <= xCount; j++)
            {
                _vertices[i * n + j] = new Vector3(_xTileSize * j - _pivotPoint.X * _mapWidth, height(j, i), _yTileSize * i - _pivotPoint.Y * _mapHeight);
                _UVs[i * n + j] = new Vector2((float)j / xCount, (float)i / yCount);
            }

        int k = 0;
        for (int g = 0; g < yCount; g++)
            for (int j = 0; j < xCount; j++)
            {
                _triangles[k++] = j + n * g;
                _triangles[k++] = j + n * (g + 1);
                _triangles[k++] = j + n * g + 1;
                _triangles[k++] = j + n * g + 1;
                _triangles[k++] = j + n * (g + 1);
                _triangles[k++] = j + n * (g + 1) + 1;
            }

        _mesh ??= new Mesh(RUNTIME_MESH_NAME);
        _mesh.Triangles = Array.Empty<int>();
        _mesh.Vertices = _vertices;
        _mesh.UV = _UVs;
        _mesh.Triangles = _triangles;
        _mesh.RecalculateNormals();
        _mesh.RecalculateBounds();
        if (_meshFilter is not null) _meshFilter.SharedMesh = _mesh;
        connectCollider();
    }

    /// <summary>The height of grid vertex (x, y): the height map's red value there times the amplitude; 0 without a map.</summary>
    public float height(int x, int y)
    {
        if (_heightmap is null) return 0f;
        int px = (int)(_heightmapWidth * x / (_xTileCount + 1));
        int py = (int)(_heightmapHeight * y / (_yTileCount + 1));
        px = Math.Clamp(px, 0, _heightmap.Width - 1);
        py = Math.Clamp(py, 0, _heightmap.Height - 1);
        return _heightmap.GetPixel(px, py).R * _amplitude;
    }

    /// <summary>Editing tools only; does nothing in the game.</summary>
    public void saveMeshAsset() { }

    private void connectCollider()
    {
        var collider = GetComponent<MeshCollider>();
        if (collider is null) return;
        collider.SharedMesh = null;
        collider.SharedMesh = _mesh;
    }

    private void recordHeightmapSize()
    {
        if (_heightmap is null) return;
        _heightmapWidth = _heightmap.Width;
        _heightmapHeight = _heightmap.Height;
    }

    private void lookUpHeightmap()
    {
        if (_heightmap is null && !string.IsNullOrEmpty(_heightmapPath) && !_heightmapLookedUp)
        {
            _heightmapLookedUp = true;
            string path = Path.IsPathRooted(_heightmapPath) ? _heightmapPath : Assets.PathOf(_heightmapPath);
            _heightmap = File.Exists(path) ? Texture2D.Load(path) : null;
            if (_heightmap is null)
                Log.Warning($"[TerrainGenerator::generateMesh] No height map at {path}: the terrain stays flat.");
        }
        recordHeightmapSize();
    }

    private static int tileCount(int count, string axis)
    {
        if (count >= 1) return count;
        Log.Warning($"[TerrainGenerator::generateMesh] A tile count of {count} along {axis} makes no grid: one tile is used.");
        return 1;
    }
}
