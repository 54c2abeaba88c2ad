using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>The smooth normals of the soft body's live shape, rewritten every frame.</summary>
public partial class ElasticMesh
{
    /// <summary>
    /// Smooth normals of the live shape, area-weighted from its (clockwise-front) triangles, like the
    /// engine's own: every face added to its corners in triangle order, then normalised. Unchecked, because
    /// it runs over the whole body every frame; the indices were checked when the topology was kept.
    /// </summary>
    private void ScatterNormals(Vector3[] n)
    {
        // the sums are kept in 16 bytes each: a corner shared with the triangle before is then read back
        // straight from the store that wrote it, which a 12-byte vector defeats
        var sums = _normalSums;
        Array.Clear(sums);
        ref Vector3 v0 = ref MemoryMarshal.GetArrayDataReference(_positions);
        ref Vector4 s0 = ref MemoryMarshal.GetArrayDataReference(sums);
        ref int t0 = ref MemoryMarshal.GetArrayDataReference(_triangles);
        int count = _triangles.Length;
        for (int i = 0; i < count; i += 3)
        {
            int a = Unsafe.Add(ref t0, i), b = Unsafe.Add(ref t0, i + 1), c = Unsafe.Add(ref t0, i + 2);
            Vector3 pa = Unsafe.Add(ref v0, a);
            Vector4 face = new(Vector3.Cross(Unsafe.Add(ref v0, b) - pa, Unsafe.Add(ref v0, c) - pa), 0f);
            Unsafe.Add(ref s0, a) += face;
            Unsafe.Add(ref s0, b) += face;
            Unsafe.Add(ref s0, c) += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Normalised(sums[i].AsVector3());
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Normalised(Vector3 x)
    {
        float l2 = x.LengthSquared();
        return l2 > 1e-40f ? x * (1f / MathF.Sqrt(l2)) : Vector3.UnitY;
    }
}
