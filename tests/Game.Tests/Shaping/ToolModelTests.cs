using System.Numerics;
using Engine;

namespace Game.Tests.Shaping;

/// <summary>The shipped tool models: closed parts facing outwards, coloured, nozzle tip at the origin pointing along +x.</summary>
public class ToolModelTests
{
    public static TheoryData<string> Parts() => new(Directory.GetFiles(Assets.PathOf("meshes", "tools"), "*.obj").Select(Path.GetFileName)!);

    [Theory]
    [MemberData(nameof(Parts))]
    public void A_tool_part_is_a_closed_body_facing_out(string file)
    {
        var mesh = ObjLoader.Load(Assets.PathOf("meshes", "tools", file));
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        double volume = 0;
        for (int i = 0; i < t.Length; i += 3) volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6.0;
        Assert.True(volume > 1e-4, $"{file}: volume {volume} (faces turned inwards?)");
        // the stored normals agree with the faces' (the tips of cones aside)
        var stored = (Vector3[])mesh.Normals.Clone();
        mesh.RecalculateNormals();
        int off = stored.Zip(mesh.Normals).Count(p => Vector3.Dot(p.First, p.Second) < 0.7f);
        Assert.True(off < v.Length / 50, $"{file}: {off} of {v.Length} stored normals disagree with the faces");
        Assert.True(mesh.Colors.Select(c => c.ToVector4()).Distinct().Any(c => c != Vector4.One), $"{file} has no colours");
        mesh.RecalculateBounds();
        // every tool lies behind its tip: nothing reaches far past x = 0
        Assert.True(mesh.Bounds.Max.X < 0.03f, $"{file}: reaches x = {mesh.Bounds.Max.X}");
    }
}
