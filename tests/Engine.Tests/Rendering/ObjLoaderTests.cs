/*
 * Checks the OBJ parser on small inline texts, its error messages, and the mesh files shipped in
 * the assets folder. ObjLoader.Parse takes the text and a name used in messages, while
 * ObjLoader.Load takes a path. The expected values rest on two rules: indices in the text count
 * from 1 while the mesh's count from 0, and a vertex keeps the place of its position in the file.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class ObjLoaderTests
{
    [Fact]
    public void Positions_uvs_normals_and_polygons_load_in_file_order()
    {
        // The last position carries a color after its coordinates. Negative indices count back
        // from the latest position: with five read, -5 is vertex 0, -4 is vertex 1 and -1 is
        // vertex 4. "-1//1" leaves out the texture coordinate. Corners repeated with the same
        // indices share a vertex, so the count stays 5.
        const string obj = """
            # a quad and a triangle
            o sample
            v 0 0 0
            v 1 0 0
            v 1 0 1
            v 0 0 1
            v 0.5 1 0.5 1 0.5 0.25
            vt 0 0
            vt 1 0
            vt 1 1
            vt 0 1
            vn 0 1 0
            f 1/1/1 4/4/1 3/3/1 2/2/1
            f -5/1/1 -4/2/1 -1//1
            """;
        var mesh = ObjLoader.Parse(obj, "sample.obj");
        Assert.Equal(5, mesh.VertexCount);
        Assert.Equal(new Vector3(1, 0, 1), mesh.Vertices[2]);
        Assert.Equal(new Vector2(0, 1), mesh.UV[3]);
        Assert.Equal(new[] { 0, 3, 2, 0, 2, 1, 0, 1, 4 }, mesh.Triangles); // the quad as a fan
        Assert.Equal(Vector3.UnitY, mesh.Normals[0]);
        Assert.Equal(new Color(1, 0.5f, 0.25f), mesh.Colors[4]);
        Assert.Equal(Color.White, mesh.Colors[0]);
        Assert.Equal(new Vector3(0, 0, 0), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1, 1, 1), mesh.Bounds.Max);
    }

    [Fact]
    public void Without_normals_they_are_computed_from_clockwise_front_faces()
    {
        // seen from above (+y) the corners run clockwise: x right, z up the screen
        var mesh = ObjLoader.Parse("v 0 0 0\nv 0 0 1\nv 1 0 0\nf 1 2 3\n");
        // With corners a, b, c the normal is (b - a) x (c - a) = (0,0,1) x (1,0,0) = (0,1,0).
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void A_position_used_with_two_normals_keeps_its_place_and_gets_a_copy_at_the_end()
    {
        // The first use of a position keeps its index. In the second face, positions 1 and 2 come
        // with another normal and become copies 4 and 5, while position 4 is used for the first
        // time and stays at 3.
        var mesh = ObjLoader.Parse("v 0 0 0\nv 1 0 0\nv 0 1 0\nv 0 0 1\nvn 0 0 -1\nvn 0 -1 0\nf 1//1 3//1 2//1\nf 1//2 2//2 4//2\n");
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(new[] { 0, 2, 1, 4, 5, 3 }, mesh.Triangles);
        Assert.Equal(mesh.Vertices[0], mesh.Vertices[4]);
        Assert.Equal(new Vector3(0, 0, -1), mesh.Normals[0]);
        Assert.Equal(new Vector3(0, -1, 0), mesh.Normals[4]);
    }

    [Theory]
    [InlineData("v 0 0 0\nv 1 zero 0\n", "line 2: 'zero' is not a number")]
    [InlineData("v 0 0\n", "line 1: a position needs 3 numbers")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 4\n", "line 4: position index 4 is out of range")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 0 1 2\n", "line 4: position index 0 is out of range")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1/3 2 3\n", "line 4: texture coordinate index 3 is out of range")]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2\n", "line 3: a face needs at least 3 corners")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 x\n", "line 4: 'x' is not a position index")]
    [InlineData("# nothing\n", "the file has no vertices")]
    [InlineData("v 0 0 0\n", "the file has no faces")]
    public void Errors_name_the_file_the_line_and_the_reason(string text, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => ObjLoader.Parse(text, "shape.obj"));
        // Errors about the whole text, such as missing faces, carry a line number too.
        Assert.StartsWith("shape.obj, line ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_missing_file_names_its_path()
    {
        var e = Assert.Throws<FileNotFoundException>(() => ObjLoader.Load("/no/such/place/jelly.obj"));
        Assert.Contains("/no/such/place/jelly.obj", e.Message);
    }

    [Fact]
    public void Shipped_meshes_are_closed_bodies_facing_outwards_on_one_grid()
    {
        var files = Directory.GetFiles(Assets.PathOf("meshes"), "*.obj");
        // Without this check an empty folder would let the loop pass untested.
        Assert.True(files.Length >= 11);
        int[]? triangles = null;
        foreach (var file in files)
        {
            var mesh = ObjLoader.Load(file);
            // The first file's triangles are the reference: the others must have the same indices
            // in the same order.
            triangles ??= mesh.Triangles;
            Assert.Equal(triangles, mesh.Triangles);
            double volume = 0;
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            // Each triangle spans a tetrahedron with the origin, of signed volume a · (b x c) / 6.
            // On a closed body the parts outside cancel, leaving the enclosed volume, which turns
            // negative if the faces point inwards.
            for (int i = 0; i < t.Length; i += 3) volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6.0;
            Assert.True(volume > 0.5, $"{Path.GetFileName(file)}: volume {volume} (faces turned inwards?)");
            // the stored normals agree with the ones the triangles give
            var stored = (Vector3[])mesh.Normals.Clone();
            // Recalculating replaces the mesh's normals, so the stored ones are cloned first. For
            // unit normals, a dot product below 0.9 means more than about 26 degrees apart.
            mesh.RecalculateNormals();
            int off = stored.Zip(mesh.Normals).Count(p => Vector3.Dot(p.First, p.Second) < 0.9f);
            Assert.True(off == 0, $"{Path.GetFileName(file)}: {off} stored normals disagree with the faces");
            Assert.All(mesh.UV, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1));
        }
    }
}
