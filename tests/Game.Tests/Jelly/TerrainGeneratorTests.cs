/*
 * Exercises the grid mesh that TerrainGenerator builds: vertex order, pivot, height sampling, map
 * files, and the one mesh that filter and collider share. All tests but the last get their
 * component from Terrain, which applies the settings before activation; they then call
 * applyHeightmap and read the result from t.mesh. Map supplies height textures in memory, so only
 * the file tests touch a path. Warnings and errors are read back through Logs.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Game.Tests.Jelly;

public class TerrainGeneratorTests : EngineTest
{
    /// <summary>A terrain object with a mesh filter and a mesh collider, set up as scene data would, then created.</summary>
    private static TerrainGenerator Terrain(Action<TerrainGenerator>? setUp = null)
    {
        var go = new GameObject("terrain");
        // Inactive until the other components and the settings are in place, because activation is
        // what runs the generator's creation step, and that step already looks for the mesh and
        // the collider.
        go.SetActive(false);
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshCollider>();
        var t = go.AddComponent<TerrainGenerator>();
        setUp?.Invoke(t);
        go.SetActive(true);
        return t;
    }

    /// <summary>
    /// Only red varies, since that is the channel the heights are read from; red gets the pixel's
    /// column and row and returns 0 to 1.
    /// </summary>
    private static Texture2D Map(int width, int height, Func<int, int, float> red)
    {
        var map = new Texture2D(width, height, "heights");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                map.SetPixel(x, y, new Color(red(x, y), 0f, 0f, 1f));
        return map;
    }

    [Fact]
    public void The_default_grid_is_flat_100_by_100_with_its_corner_at_the_origin()
    {
        var t = Terrain();
        t.applyHeightmap();
        var mesh = t.mesh!;
        Assert.Equal(TerrainGenerator.RUNTIME_MESH_NAME, mesh.Name);
        // Ten tiles a side need 11 × 11 = 121 vertices, and 10 × 10 tiles of two triangles make
        // 200.
        Assert.Equal(121, mesh.VertexCount);
        Assert.Equal(200, mesh.Triangles.Length / 3);
        Assert.All(mesh.Vertices, v => Assert.Equal(0f, v.Y));
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        Assert.Equal(new Vector3(100, 0, 100), mesh.Vertices[^1]);
        Assert.Equal(new Vector3(10, 0, 0), mesh.Vertices[1]);
        // Vertices run along X first, then Z, so index = row × 11 + column and vertex 11 opens the
        // second row.
        Assert.Equal(new Vector3(0, 0, 10), mesh.Vertices[11]);
        Assert.Equal(new Vector2(1, 1), mesh.UV[^1]);
        Assert.Equal(new Vector2(0.1f, 0f), mesh.UV[1]);
        // The winding decides which way the surface faces: from corner 0, the edge to 11 (+Z)
        // crossed with the edge to 1 (+X) points to +Y. Swapping two indices would turn the
        // normals down.
        Assert.Equal(new[] { 0, 11, 1, 1, 11, 12 }, mesh.Triangles.Take(6));
        Assert.All(mesh.Normals, n => Assert.True(Vector3.Distance(Vector3.UnitY, n) < 1e-5f)); // faces up
        Assert.Same(mesh, t.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Same(mesh, t.GetComponent<MeshCollider>()!.SharedMesh);
        Assert.Equal(new Bounds(new Vector3(50, 0, 50), new Vector3(100, 0, 100)), mesh.Bounds);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, -50f, -50f, 50f, 50f)]
    [InlineData(1f, 0f, -100f, 0f, 0f, 100f)]
    public void The_pivot_is_the_share_of_the_grid_at_the_origin(float px, float py, float minX, float minZ, float maxX, float maxZ)
    {
        // The pivot's second component acts on Z, not on height. With (1, 0) the grid of 100
        // shifts by -100 in X and by nothing in Z, so X runs from -100 to 0 and Z from 0 to 100.
        var t = Terrain(g => g._pivotPoint = new Vector2(px, py));
        t.applyHeightmap();
        Assert.Equal(new Vector3(minX, 0, minZ), t.mesh!.Vertices[0]);
        Assert.Equal(new Vector3(maxX, 0, maxZ), t.mesh.Vertices[^1]);
    }

    [Fact]
    public void A_white_height_map_lifts_every_vertex_by_the_amplitude_and_rays_hit_it_there()
    {
        var t = Terrain(g =>
        {
            g._heightmap = Map(8, 8, (_, _) => 1f);
            g._amplitude = 3f;
        });
        t.applyHeightmap();
        Assert.All(t.mesh!.Vertices, v => Assert.Equal(3f, v.Y));
        // Falling from height 10 to a surface at 3 gives distance 7; a collider still holding a
        // flat mesh would give 10.
        Assert.True(Physics.Raycast(new Ray(new Vector3(42, 10, 57), -Vector3.UnitY), out var hit));
        Assert.Equal(7f, hit.Distance, 4);
    }

    [Fact]
    public void Heights_sample_the_map_at_count_plus_one_steps_so_the_far_edge_is_not_reached()
    {
        // 4 tiles → 5 columns; a 10-pixel map is sampled at pixels trunc(10 × j ÷ 5) = 0, 2, 4, 6, 8
        var t = Terrain(g =>
        {
            g._xTileCount = 4;
            g._yTileCount = 1;
            g._mapWidth = 4;
            g._mapHeight = 1;
            // Cancels the 20 / 255 in the map: pixel 8 stores 160 / 255, and times 255 / 20 that
            // is a height of 8.
            g._amplitude = 255f / 20f;
            g._heightmap = Map(10, 2, (x, _) => x * 20f / 255f); // whole byte steps: pixel x is height x
        });
        t.applyHeightmap();
        var firstRow = t.mesh!.Vertices.Take(5).Select(v => MathF.Round(v.Y, 2));
        Assert.Equal(new[] { 0f, 2f, 4f, 6f, 8f }, firstRow);
        Assert.Equal(1f, t._xTileSize);
    }

    [Fact]
    public void Uneven_tile_counts_still_cover_the_whole_map()
    {
        var t = Terrain(g => g._xTileCount = 3);
        t.applyHeightmap();
        Assert.Equal(100f / 3f, t._xTileSize, 4);
        // Vertex 3 ends the first row, at 3 × 33.33 = 100. A tile size cut to whole units would
        // stop at 99.
        Assert.Equal(100f, t.mesh!.Vertices[3].X, 3);
    }

    [Fact]
    public void A_missing_height_map_leaves_the_grid_flat_with_one_warning()
    {
        var t = Terrain(g => g._heightmapPath = "data/no-such-heightmap.png");
        t.applyHeightmap();
        // The second build is what proves that the warning is not repeated.
        t.applyHeightmap();
        Assert.All(t.mesh!.Vertices, v => Assert.Equal(0f, v.Y));
        Assert.Single(Logs.Warnings, w => w.StartsWith("[TerrainGenerator::generateMesh] No height map at "));
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_height_map_file_is_read_from_its_path()
    {
        string file = Path.Combine(Path.GetTempPath(), "terrain-" + Guid.NewGuid().ToString("N") + ".png");
        // One colour throughout, so the result does not depend on which pixels are sampled: 128 /
        // 255 × 2 is about 1.004 everywhere.
        var image = Raylib_cs.Raylib.GenImageColor(4, 4, new Raylib_cs.Color(128, 0, 0, 255));
        try
        {
            Assert.True(Raylib_cs.Raylib.ExportImage(image, file));
            var t = Terrain(g =>
            {
                g._heightmapPath = file;
                g._amplitude = 2f;
            });
            t.applyHeightmap();
            Assert.All(t.mesh!.Vertices, v => Assert.Equal(2f * 128f / 255f, v.Y, 4));
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when an assertion fails.
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(file);
        }
    }

    [Fact]
    public void When_created_it_connects_the_collider_to_the_objects_mesh_and_builds_nothing()
    {
        var go = new GameObject("terrain");
        go.SetActive(false);
        // Three vertices mark the mesh as untouched: the count stays 3 through activation and
        // becomes 121 only after applyHeightmap.
        var existing = new Mesh("ground") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ } };
        go.AddComponent<MeshFilter>().SharedMesh = existing;
        var collider = go.AddComponent<MeshCollider>();
        var t = go.AddComponent<TerrainGenerator>();
        go.SetActive(true);
        Assert.Same(existing, t.mesh);
        Assert.Same(existing, collider.SharedMesh);
        Assert.Equal(3, existing.VertexCount);

        t.applyHeightmap(); // builds into the object's own mesh
        // The mesh is refilled in place, so references held by other components stay valid.
        Assert.Same(existing, t.mesh);
        Assert.Equal(121, existing.VertexCount);
    }
}
