/*
 * Tests pieces of the finale in isolation: the mapping from a tap to a burst point, the number of
 * pieces per tap, the package's flight to one waypoint, and the shape of the mesh files. The
 * flight tests build a bare package and target through Package and let time run; the others work
 * on plain values or loaded geometry and need no frames.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Game.Tests.Jelly;

/// <summary>The tap-tap pieces' arithmetic and the package's flight, without the scene.</summary>
public class TapTapPartsTests : EngineTest
{
    private static readonly Bounds Jelly = Bounds.FromMinMax(new Vector3(-1f, 0f, -0.8f), new Vector3(1f, 0.7f, 0.8f));

    public static TheoryData<float, float, Vector3> Taps => new()
    {
        // pixel (x, y from the top) on a 540 x 960 screen -> burst centre before the random shift
        { 0f, 480f, new Vector3(-1f, 0.35f, 0f) },       // left edge: min x
        { 540f, 480f, new Vector3(1f, 0.35f, 0f) },      // right edge: max x
        { 270f, 0f, new Vector3(0f, 0.35f, 0.8f) },      // top edge: max z, the far side
        { 270f, 960f, new Vector3(0f, 0.35f, -0.8f) },   // bottom edge: min z
        { -50f, 2000f, new Vector3(-1f, 0.35f, -0.8f) }, // off the screen: clamped to the bounds
        { 405f, 240f, new Vector3(0.5f, 0.35f, 0.4f) },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_maps_the_screen_onto_the_jellys_bounds(float x, float y, Vector3 expected)
    {
        // For the pixel (405, 240), x is 0.75 of the width and gives -1 + 0.75 × 2 = 0.5; y is
        // 0.25 from the top and gives 0.8 - 0.25 × 1.6 = 0.4. The height is always the middle of
        // the bounds, 0.35.
        var q = TapTapMechanic.burstCentre(Jelly, new Vector2(x, y), 540, 960);
        Assert.True(Vector3.Distance(expected, q) < 1e-5f, $"expected {expected}, got {q}");
    }

    [Theory]
    [InlineData(2f, 4.9f, new[] { 2, 3, 4 })]
    [InlineData(3f, 3f, new[] { 3 })]
    [InlineData(1.9f, 2.2f, new[] { 1, 2 })]
    public void Pieces_per_tap_are_whole_numbers_between_the_truncated_ends(float low, float high, int[] expected)
    {
        var m = new GameObject("tap tap").AddComponent<TapTapMechanic>();
        m._spawnPerTap = new Vector2(low, high);
        // With 600 draws a possible count is very unlikely to be missed. Comparing the sorted
        // distinct values catches both a missing count and one outside the range, such as 5 for an
        // upper end of 4.9.
        var seen = Enumerable.Range(0, 600).Select(_ => m.spawnCount()).Distinct().Order().ToArray();
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// Builds a package at the origin with its spawn box as a child, and a waypoint whose position,
    /// turn and scale all differ from the package's, so that each part of the pose has to be taken
    /// over.
    /// </summary>
    private static (JellyPackage package, Transform target) Package(Vector3 to)
    {
        var box = new GameObject("spawn box").Transform;
        var package = new GameObject("package").AddComponent<JellyPackage>();
        package._spawnTransform = box;
        box.SetParent(package.Transform, false);
        var target = new GameObject("waypoint").Transform;
        target.Position = to;
        target.EulerAngles = new Vector3(0f, 90f, 0f);
        target.LocalScale = new Vector3(2f);
        return (package, target);
    }

    [Fact]
    public void The_package_flies_to_a_waypoint_at_its_speed_and_takes_its_pose()
    {
        var (package, target) = Package(new Vector3(3f, 0f, 4f));
        bool done = false;
        package.setTransformTo(target, 2.5f, () => done = true); // 5 m at 2.5 m/s
        // The flight lasts 5 / 2.5 = 2 s, so the checks at 1.9 s and 2.1 s enclose the arrival.
        Seconds(1.9f);
        Assert.False(done);
        Assert.True(package.Transform.Position.Length() < 5f);
        Seconds(0.2f);
        Assert.True(done);
        Assert.Equal(target.Position, package.Transform.Position);
        Assert.True(Quat.Angle(target.Rotation, package.Transform.Rotation) < 0.01f);
        Assert.Equal(new Vector3(2f), package.Transform.LocalScale);
    }

    [Fact]
    public void A_package_without_a_speed_arrives_at_once_with_a_warning()
    {
        var (package, target) = Package(new Vector3(3f, 0f, 4f));
        bool done = false;
        package.setTransformTo(target, 0f, () => done = true);
        // A speed of 0 gives no finite flight time, so the callback and the final position are
        // expected within two frames.
        Frames(2);
        Assert.True(done);
        Assert.Equal(target.Position, package.Transform.Position);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("[JellyPackage::setTransformTo]"));
    }

    [Theory]
    [InlineData("jelly_piece.obj", 1f, 1f)]
    [InlineData("package_cup.obj", 1.04f, 0.64f)]
    [InlineData("package_lid.obj", 1.06f, 0.19f)]
    public void The_finale_meshes_are_closed_bodies_facing_outwards_of_their_size(string file, float width, float height)
    {
        var mesh = ObjLoader.Load(Assets.PathOf("meshes", "taptap", file));
        double volume = 0;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // Sums the signed volumes of the tetrahedra between the origin and each face. The sum is
        // positive when the faces wind outwards and changes its sign when they are all turned
        // round.
        for (int i = 0; i < t.Length; i += 3) volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6.0;
        Assert.True(volume > 0.005, $"{file}: volume {volume} (faces turned inwards?)");
        // every edge is shared by exactly two faces: no holes
        var edges = new Dictionary<(int, int), int>();
        // Vertices at one place may be stored several times, for instance with different normals.
        // Rounding to four decimals merges them, as the edges of neighbouring faces would
        // otherwise not match.
        var welded = v.Select(p => (MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4))).ToArray();
        var id = new Dictionary<(float, float, float), int>();
        // Numbers each distinct position in the order it is first seen, starting from 0.
        int Id(int i) => id.TryGetValue(welded[i], out var k) ? k : id[welded[i]] = id.Count;
        for (int i = 0; i < t.Length; i += 3)
        {
            // the fans round the axis have a corner twice: no area, no edges
            if (Id(t[i]) == Id(t[i + 1]) || Id(t[i + 1]) == Id(t[i + 2]) || Id(t[i]) == Id(t[i + 2])) continue;
            for (int e = 0; e < 3; e++)
            {
                int a = Id(t[i + e]), b = Id(t[i + (e + 1) % 3]);
                // Neighbouring faces run along their common edge in opposite directions, so the
                // smaller id goes first to give both the same key.
                var key = a < b ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        // A count of 1 would be the border of a hole, and 3 or more an edge where extra faces
        // meet.
        Assert.All(edges.Values, n => Assert.Equal(2, n));
        Assert.Equal(width, mesh.Bounds.Size.X, 1);
        Assert.Equal(height, mesh.Bounds.Size.Y, 1);
    }
}
