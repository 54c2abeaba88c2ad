using System.Numerics;
using Engine;

// the folder is Math, but a namespace of that name would hide System.Math in the other tests
namespace Engine.Tests.MathTypes;

public class BoundsTests
{
    // a 2 x 2 x 2 box around the origin
    private static readonly Bounds Box = new(Vector3.Zero, new Vector3(2f));

    [Theory]
    // origin, direction, hit, distance to the entry point
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, true, 4f)]
    [InlineData(0f, 7f, 0f, 0f, -3f, 0f, true, 6f)] // the direction need not be unit length
    [InlineData(-5f, -5f, 0f, 1f, 1f, 0f, true, 5.656854f)] // through the edge, diagonally
    [InlineData(0.5f, 0.2f, -0.3f, 0f, 0f, 1f, true, 0f)] // from inside
    [InlineData(-5f, 2f, 0f, 1f, 0f, 0f, false, 0f)] // parallel, beside the box
    [InlineData(-5f, 0.5f, 0f, 1f, 0f, 0f, true, 4f)] // parallel to two axes, inside their slabs
    [InlineData(5f, 0f, 0f, 1f, 0f, 0f, false, 0f)] // the box is behind
    [InlineData(-5f, 0f, 0f, 1f, 1f, 0f, false, 0f)] // passes above the corner
    public void IntersectRayFindsTheEntryPoint(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        bool hit = Box.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float d);
        Assert.Equal(hits, hit);
        Assert.Equal(distance, d, 4);
    }

    [Fact]
    public void NothingHitsABoxWithNaNInIt()
    {
        var broken = new Bounds(new Vector3(float.NaN, 0f, 0f), Vector3.One);
        Assert.False(broken.IntersectRay(new Ray(new Vector3(-5f, 0f, 0f), Vector3.UnitX), out _));
        Assert.False(broken.IntersectRay(new Ray(Vector3.Zero, Vector3.UnitY), out _));
    }
}
