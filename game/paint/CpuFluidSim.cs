using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Numerics;
using Engine;

/// <summary>
/// The dye simulation's fields on the processor: the same frame step as the shader passes (curl,
/// vorticity confinement, divergence with mirrored walls, pressure decay, Jacobi iterations, gradient
/// subtraction, advection of the velocity and of the dye with bilinear reads clamped at the edges) as row
/// loops over float arrays, each pass parallel over rows (on <see cref="RowWorkers"/>, which leave no garbage a frame),
/// the neighbour passes and the dye's reads in vectors. Stamps are rasterised here the way the device
/// draws the stamp mesh: the same object-to-clip matrix, the viewport of the grid, texel centres inside
/// the triangle, the vertex alpha as cover, and the premultiplied "over" blend. Rows count from the
/// bottom, as in the textures; a texel's value sits at its centre.
/// On software GL this is quicker than a dozen full-screen passes, whose cost there is mostly per pass.
/// The loops are compiled fully optimised at their first call (never the quick first code that is replaced
/// over the next frames), and <see cref="warm"/> (<see cref="warmInBackground"/> on a worker) makes
/// that first call before the fields are needed.
/// </summary>
public sealed class CpuFluidSim
{
    /// <summary>Side of the velocity, pressure, divergence and curl grids.</summary>
    public readonly int simSide;
    /// <summary>Side of the dye grid.</summary>
    public readonly int dyeSide;

    private float[] _vx, _vy, _vx2, _vy2, _p, _p2;
    private readonly float[] _div, _curl;
    private float[] _dye, _dye2;

    public CpuFluidSim(int simulationSide, int dyeGridSide)
    {
        if (simulationSide < 2 || dyeGridSide < 2) throw new ArgumentOutOfRangeException(nameof(simulationSide), "[CpuFluidSim] grids need at least 2 × 2 texels");
        simSide = simulationSide;
        dyeSide = dyeGridSide;
        int cells = simSide * simSide;
        _vx = new float[cells]; _vy = new float[cells]; _vx2 = new float[cells]; _vy2 = new float[cells];
        _p = new float[cells]; _p2 = new float[cells]; _div = new float[cells]; _curl = new float[cells];
        _dye = new float[dyeSide * dyeSide * 4]; _dye2 = new float[dyeSide * dyeSide * 4];
        _curlRow = curlRow; _vorticityRow = vorticityRow; _divergenceRow = divergenceRow; _decayRow = decayRow;
        _jacobiRow = jacobiRow; _projectRow = projectRow; _advectVelocityRow = advectVelocityRow; _advectDyeRow = advectDyeRow;
        _splatRow = splatRow;
    }

    /// <summary>
    /// Runs every loop of a frame once on still, empty fields, which they leave as they are (nothing moves
    /// and no dye is carried), so that the first frame of stirring does not pay for compiling them.
    /// </summary>
    public void warm(int iterations)
    {
        step(0f, 0.016f, 1f, iterations, 1f, 1f);
        toHalves(_dye, null, 4, 1, 4, new Half[4]);
    }

    private static int _warmedInBackground;

    /// <summary>
    /// Warms the loops on a scratch grid of the given sides on a worker thread, once a run, so that the
    /// compiling happens beside the frames (the fields of a running simulation are not touched).
    /// </summary>
    public static void warmInBackground(int simulationSide, int dyeGridSide, int iterations)
    {
        if (Interlocked.Exchange(ref _warmedInBackground, 1) != 0) return;
        Task.Run(() => new CpuFluidSim(simulationSide, dyeGridSide).warm(iterations));
    }

    /// <summary>Velocity along x, one float a texel of the simulation grid (texels per unit of time).</summary>
    public float[] velocityX => _vx;
    public float[] velocityY => _vy;
    public float[] pressure => _p;
    public float[] divergence => _div;
    public float[] curl => _curl;
    /// <summary>The dye, four floats (RGBA) a texel of the dye grid.</summary>
    public float[] dye => _dye;

    /// <summary>
    /// One frame step. <paramref name="pressureFactor"/>, <paramref name="velocityFactor"/> and
    /// <paramref name="dyeFactor"/> are the per-frame factors (the dissipation bases already raised to 1/e).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void step(float k, float dt, float pressureFactor, int iterations, float velocityFactor, float dyeFactor)
    {
        int n = simSide;
        _k = k;
        _dt = dt;
        _velocityFactor = velocityFactor;
        _dyeFactor = dyeFactor;

        // curl of the velocity (reads beyond the edge take the edge texel)
        RowWorkers.For(0, n, _curlRow);

        // vorticity confinement
        RowWorkers.For(0, n, _vorticityRow);
        swapVelocity();

        // divergence, the walls mirroring the normal velocity
        RowWorkers.For(0, n, _divergenceRow);

        // pressure decay, folded into the first iteration when there is one
        _decay = pressureFactor;
        if (iterations <= 0) RowWorkers.For(0, n, _decayRow);
        for (int it = 0; it < iterations; it++)
        {
            _decay = it == 0 ? pressureFactor : 1f;
            RowWorkers.For(0, n, _jacobiRow);
            (_p, _p2) = (_p2, _p);
        }

        // projection: the velocity minus the pressure gradient
        RowWorkers.For(0, n, _projectRow);
        swapVelocity();

        // velocity advection: read where the flow comes from
        RowWorkers.For(0, n, _advectVelocityRow);
        swapVelocity();

        // dye advection, the velocity read at the dye texel's centre and measured in velocity texels
        RowWorkers.For(0, dyeSide, _advectDyeRow);
        (_dye, _dye2) = (_dye2, _dye);
    }

    // The passes of a step, one row each. They are made once (a lambda per pass and step would be garbage
    // every frame) and read the step's fields and factors, which stay put while a pass runs.
    private float _k, _dt, _decay, _velocityFactor, _dyeFactor;
    private readonly Action<int> _curlRow, _vorticityRow, _divergenceRow, _decayRow, _jacobiRow, _projectRow, _advectVelocityRow, _advectDyeRow;

    // The grid passes work a row in vectors of Vector<float>.Count texels between the two edge texels (whose
    // neighbours are clamped), with the same operations in the same order as one texel at a time, so that
    // every texel gets the same bits either way.
    private static readonly int lanes = Vector<float>.Count;

    /// <summary>The first texel after the vector part of a row of <paramref name="n"/> texels whose vectors run from texel 1.</summary>
    private static int vectorEnd(int n) => n < 2 ? 0 : 1 + (n - 2) / lanes * lanes;

    private static Vector<float> load(float[] f, int i) => Vector.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(f), (nuint)i);

    private static void store(Vector<float> v, float[] f, int i) => v.StoreUnsafe(ref MemoryMarshal.GetArrayDataReference(f), (nuint)i);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void curlRow(int y)
    {
        int n = simSide, last = n - 1;
        var vx = _vx; var vy = _vy; var curlField = _curl;
        int row = y * n, down = clamp(y - 1, last) * n, up = clamp(y + 1, last) * n;
        int end = vectorEnd(n);
        var half = new Vector<float>(0.5f);
        for (int x = 1; x < end; x += lanes)
        {
            var l = load(vy, row + x - 1); var r = load(vy, row + x + 1);
            var b = load(vx, down + x); var u = load(vx, up + x);
            store(half * ((r - l) - (u - b)), curlField, row + x);
        }
        curlTexels(y, 0, Math.Min(1, n));
        curlTexels(y, Math.Max(end, 1), n);
    }

    private void curlTexels(int y, int from, int to)
    {
        int n = simSide, last = n - 1;
        var vx = _vx; var vy = _vy; var curlField = _curl;
        int row = y * n, down = clamp(y - 1, last) * n, up = clamp(y + 1, last) * n;
        for (int x = from; x < to; x++)
        {
            float l = vy[row + clamp(x - 1, last)], r = vy[row + clamp(x + 1, last)];
            float b = vx[down + x], u = vx[up + x];
            curlField[row + x] = 0.5f * ((r - l) - (u - b));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void vorticityRow(int y)
    {
        int n = simSide, last = n - 1;
        var vx = _vx; var vy = _vy; var curlField = _curl; var ox = _vx2; var oy = _vy2;
        float k = _k, dt = _dt;
        int row = y * n, down = clamp(y - 1, last) * n, up = clamp(y + 1, last) * n;
        int end = vectorEnd(n);
        var half = new Vector<float>(0.5f);
        var tiny = new Vector<float>(1e-5f);
        for (int x = 1; x < end; x += lanes)
        {
            int i = row + x;
            var l = Vector.Abs(load(curlField, i - 1)); var r = Vector.Abs(load(curlField, i + 1));
            var b = Vector.Abs(load(curlField, down + x)); var u = Vector.Abs(load(curlField, up + x));
            var sx = half * (r - l); var sy = half * (u - b);
            var len = Vector.SquareRoot(sx * sx + sy * sy) + tiny;
            var kw = new Vector<float>(k) * load(curlField, i);
            store(load(vx, i) + kw * (sy / len) * dt, ox, i);
            store(load(vy, i) + kw * (-sx / len) * dt, oy, i);
        }
        vorticityTexels(y, 0, Math.Min(1, n));
        vorticityTexels(y, Math.Max(end, 1), n);
    }

    private void vorticityTexels(int y, int from, int to)
    {
        int n = simSide, last = n - 1;
        var vx = _vx; var vy = _vy; var curlField = _curl; var ox = _vx2; var oy = _vy2;
        float k = _k, dt = _dt;
        int row = y * n, down = clamp(y - 1, last) * n, up = clamp(y + 1, last) * n;
        for (int x = from; x < to; x++)
        {
            float l = MathF.Abs(curlField[row + clamp(x - 1, last)]), r = MathF.Abs(curlField[row + clamp(x + 1, last)]);
            float b = MathF.Abs(curlField[down + x]), u = MathF.Abs(curlField[up + x]);
            float sx = 0.5f * (r - l), sy = 0.5f * (u - b);
            float len = MathF.Sqrt(sx * sx + sy * sy) + 1e-5f;
            float w = curlField[row + x];
            int i = row + x;
            ox[i] = vx[i] + k * w * (sy / len) * dt;
            oy[i] = vy[i] + k * w * (-sx / len) * dt;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void divergenceRow(int y)
    {
        int n = simSide, last = n - 1;
        var vx = _vx; var vy = _vy; var div = _div;
        int row = y * n, down = clamp(y - 1, last) * n, up = clamp(y + 1, last) * n;
        int end = vectorEnd(n);
        var half = new Vector<float>(0.5f);
        bool bottom = y == 0, top = y == last;
        for (int x = 1; x < end; x += lanes)
        {
            var l = load(vx, row + x - 1); var r = load(vx, row + x + 1);
            var b = load(vy, down + x); var u = load(vy, up + x);
            if (bottom) b = -b;
            if (top) u = -u;
            store(half * (r - l + u - b), div, row + x);
        }
        divergenceTexels(y, 0, Math.Min(1, n));
        divergenceTexels(y, Math.Max(end, 1), n);
    }

    private void divergenceTexels(int y, int from, int to)
    {
        int n = simSide, last = n - 1;
        var vx = _vx; var vy = _vy; var div = _div;
        int row = y * n, down = clamp(y - 1, last) * n, up = clamp(y + 1, last) * n;
        for (int x = from; x < to; x++)
        {
            float l = vx[row + clamp(x - 1, last)], r = vx[row + clamp(x + 1, last)], b = vy[down + x], u = vy[up + x];
            if (x == 0) l = -l;
            if (x == last) r = -r;
            if (y == 0) b = -b;
            if (y == last) u = -u;
            div[row + x] = 0.5f * (r - l + u - b);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void decayRow(int y)
    {
        int n = simSide;
        var p0 = _p;
        float pressureFactor = _decay;
        for (int i = y * n; i < (y + 1) * n; i++) p0[i] = flushTiny(p0[i] * pressureFactor);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void jacobiRow(int y)
    {
        int n = simSide, last = n - 1;
        var p = _p; var o = _p2; var div = _div;
        float decay = _decay;
        int row = y * n, down = clamp(y - 1, last) * n, up = clamp(y + 1, last) * n;
        int end = vectorEnd(n);
        var quarter = new Vector<float>(0.25f);
        var decayV = new Vector<float>(decay);
        for (int x = 1; x < end; x += lanes)
        {
            int i = row + x;
            var sum = load(p, i - 1) + load(p, i + 1) + load(p, down + x) + load(p, up + x);
            store(flushTiny(quarter * (decayV * sum - load(div, i))), o, i);
        }
        jacobiTexels(y, 0, Math.Min(1, n));
        jacobiTexels(y, Math.Max(end, 1), n);
    }

    private void jacobiTexels(int y, int from, int to)
    {
        int n = simSide, last = n - 1;
        var p = _p; var o = _p2; var div = _div;
        float decay = _decay;
        int row = y * n, down = clamp(y - 1, last) * n, up = clamp(y + 1, last) * n;
        for (int x = from; x < to; x++)
            o[row + x] = flushTiny(0.25f * (decay * (p[row + clamp(x - 1, last)] + p[row + clamp(x + 1, last)] + p[down + x] + p[up + x]) - div[row + x]));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void projectRow(int y)
    {
        int n = simSide, last = n - 1;
        var vx = _vx; var vy = _vy; var pp = _p; var ox = _vx2; var oy = _vy2;
        int row = y * n, down = clamp(y - 1, last) * n, up = clamp(y + 1, last) * n;
        int end = vectorEnd(n);
        var half = new Vector<float>(0.5f);
        for (int x = 1; x < end; x += lanes)
        {
            int i = row + x;
            store(load(vx, i) - half * (load(pp, i + 1) - load(pp, i - 1)), ox, i);
            store(load(vy, i) - half * (load(pp, up + x) - load(pp, down + x)), oy, i);
        }
        projectTexels(y, 0, Math.Min(1, n));
        projectTexels(y, Math.Max(end, 1), n);
    }

    private void projectTexels(int y, int from, int to)
    {
        int n = simSide, last = n - 1;
        var vx = _vx; var vy = _vy; var pp = _p; var ox = _vx2; var oy = _vy2;
        int row = y * n, down = clamp(y - 1, last) * n, up = clamp(y + 1, last) * n;
        for (int x = from; x < to; x++)
        {
            int i = row + x;
            ox[i] = vx[i] - 0.5f * (pp[row + clamp(x + 1, last)] - pp[row + clamp(x - 1, last)]);
            oy[i] = vy[i] - 0.5f * (pp[up + x] - pp[down + x]);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void advectVelocityRow(int y)
    {
        int n = simSide;
        var vx = _vx; var vy = _vy; var ox = _vx2; var oy = _vy2;
        float dt = _dt, velocityFactor = _velocityFactor;
        for (int x = 0; x < n; x++)
        {
            int i = y * n + x;
            float sx = x - dt * vx[i], sy = y - dt * vy[i];
            ox[i] = velocityFactor * bilinear(vx, n, sx, sy);
            oy[i] = velocityFactor * bilinear(vy, n, sx, sy);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void advectDyeRow(int y)
    {
        int n = simSide, d = dyeSide;
        var vx = _vx; var vy = _vy; var source = _dye; var target = _dye2;
        float dt = _dt, dyeFactor = _dyeFactor;
        float toSim = (float)n / d, toDye = (float)d / n;
        float vyPos = (y + 0.5f) * toSim - 0.5f;
        for (int x = 0; x < d; x++)
        {
            float u, v;
            if (d == n)
            {
                u = vx[y * n + x];
                v = vy[y * n + x];
            }
            else
            {
                float vxPos = (x + 0.5f) * toSim - 0.5f;
                u = bilinear(vx, n, vxPos, vyPos);
                v = bilinear(vy, n, vxPos, vyPos);
            }
            bilinear4(source, target, (y * d + x) * 4, d, x - dt * u * toDye, y - dt * v * toDye, dyeFactor);
        }
    }

    private void swapVelocity()
    {
        (_vx, _vx2) = (_vx2, _vx);
        (_vy, _vy2) = (_vy2, _vy);
    }

    /// <summary>
    /// Zero for what a half-float texture stores as zero (under half of its smallest step, 2^-25): a
    /// decaying pressure then ends at zero as the device's does, instead of lingering for thousands of
    /// frames in the float's far smaller range, and the still fluid can be seen to be at rest.
    /// </summary>
    private static float flushTiny(float v) => MathF.Abs(v) < 2.9802322e-8f ? 0f : v;

    private static Vector<float> flushTiny(Vector<float> v) =>
        Vector.ConditionalSelect(Vector.LessThan(Vector.Abs(v), new Vector<float>(2.9802322e-8f)), Vector<float>.Zero, v);

    private static int clamp(int v, int last) => v < 0 ? 0 : v > last ? last : v;

    /// <summary>The field at texel position (x, y) (texel centres at whole numbers), linear between texels, clamped at the edges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float bilinear(float[] f, int n, float x, float y)
    {
        x = Math.Clamp(x, 0f, n - 1); y = Math.Clamp(y, 0f, n - 1);
        int x0 = (int)x, y0 = (int)y, x1 = Math.Min(x0 + 1, n - 1), y1 = Math.Min(y0 + 1, n - 1);
        float tx = x - x0, ty = y - y0;
        float a = f[y0 * n + x0] + (f[y0 * n + x1] - f[y0 * n + x0]) * tx;
        float b = f[y1 * n + x0] + (f[y1 * n + x1] - f[y1 * n + x0]) * tx;
        return a + (b - a) * ty;
    }

    /// <summary>
    /// The four channels of <paramref name="f"/> at texel position (x, y), as <see cref="bilinear"/> takes
    /// one, times <paramref name="factor"/>, into <paramref name="into"/> at <paramref name="at"/>: the four
    /// channels side by side in one vector, with the same operations as one channel at a time.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void bilinear4(float[] f, float[] into, int at, int n, float x, float y, float factor)
    {
        x = Math.Clamp(x, 0f, n - 1); y = Math.Clamp(y, 0f, n - 1);
        int x0 = (int)x, y0 = (int)y, x1 = Math.Min(x0 + 1, n - 1), y1 = Math.Min(y0 + 1, n - 1);
        float tx = x - x0, ty = y - y0;
        int i00 = (y0 * n + x0) * 4, i10 = (y0 * n + x1) * 4, i01 = (y1 * n + x0) * 4, i11 = (y1 * n + x1) * 4;
        // a texel outside the field (a position that is not a number) fails as an index would
        uint limit = (uint)(f.Length - 4);
        if ((uint)i00 > limit || (uint)i10 > limit || (uint)i01 > limit || (uint)i11 > limit || (uint)at > (uint)(into.Length - 4)) throw new IndexOutOfRangeException();
        ref float source = ref MemoryMarshal.GetArrayDataReference(f);
        var f00 = Vector128.LoadUnsafe(ref source, (nuint)i00);
        var f10 = Vector128.LoadUnsafe(ref source, (nuint)i10);
        var f01 = Vector128.LoadUnsafe(ref source, (nuint)i01);
        var f11 = Vector128.LoadUnsafe(ref source, (nuint)i11);
        var a = f00 + (f10 - f00) * tx;
        var b = f01 + (f11 - f01) * tx;
        (Vector128.Create(factor) * (a + (b - a) * ty)).StoreUnsafe(ref MemoryMarshal.GetArrayDataReference(into), (nuint)at);
    }

    /// <summary>
    /// The demonstration stirrer's push: <paramref name="push"/> weighted by a Gaussian of the distance
    /// (in texture coordinates, x stretched by <paramref name="aspectRatio"/>) to <paramref name="point"/>,
    /// of width <paramref name="radius"/>, added to the velocity.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void splatVelocity(Vector2 point, Vector2 push, float radius, float aspectRatio = 1f)
    {
        if (radius <= 0f) return;
        _splatPoint = point;
        _splatPush = push;
        _splatRadius2 = radius * radius;
        _splatAspect = aspectRatio;
        RowWorkers.For(0, simSide, _splatRow);
    }

    // the push of a splat, read by its rows (made once: a lambda per splat would be garbage every stir)
    private Vector2 _splatPoint, _splatPush;
    private float _splatRadius2, _splatAspect;
    private readonly Action<int> _splatRow;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void splatRow(int y)
    {
        int n = simSide;
        var vx = _vx; var vy = _vy;
        var point = _splatPoint; var push = _splatPush;
        float r2 = _splatRadius2, aspectRatio = _splatAspect;
        float py = (y + 0.5f) / n - point.Y;
        for (int x = 0; x < n; x++)
        {
            float px = ((x + 0.5f) / n - point.X) * aspectRatio;
            float weight = MathF.Exp(-(px * px + py * py) / r2);
            vx[y * n + x] += weight * push.X;
            vy[y * n + x] += weight * push.Y;
        }
    }

    /// <summary>
    /// Draws <paramref name="mesh"/> through <paramref name="objectToClip"/> (row vectors: clip = position ×
    /// matrix) into the velocity, writing <paramref name="stampVelocity"/> over it by the cover (the vertex
    /// alpha), and into the dye, painting <paramref name="color"/> over it with opacity
    /// <paramref name="strength"/> × its alpha × the cover.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void stamp(Mesh mesh, Matrix4x4 objectToClip, Vector2 stampVelocity, Color color, float strength)
    {
        var corners = _stampCorners;
        corners.transform(mesh, objectToClip);
        var velocityStamp = new VelocityStamp { vx = _vx, vy = _vy, velocity = stampVelocity };
        corners.toWindow(simSide);
        rasterise(mesh, corners, simSide, ref velocityStamp);
        float opacity = Math.Clamp(strength, 0f, 1f) * Math.Clamp(color.A, 0f, 1f);
        var dyeStamp = new DyeStamp { dye = _dye, color = color, opacity = opacity };
        corners.toWindow(dyeSide);
        rasterise(mesh, corners, dyeSide, ref dyeStamp);
    }

    private readonly StampCorners _stampCorners = new();

    /// <summary>Makes room now for stamping <paramref name="mesh"/>, so that its first stamp allocates nothing.</summary>
    public void reserveStamp(Mesh mesh) => _stampCorners.reserve(mesh.Vertices.Length);

    /// <summary>What a stamp does to one covered texel (a struct, so that a stamp leaves no garbage).</summary>
    private interface ITexelWrite
    {
        void write(int i, float cover);
    }

    private struct VelocityStamp : ITexelWrite
    {
        public float[] vx, vy;
        public Vector2 velocity;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void write(int i, float cover)
        {
            vx[i] = velocity.X * cover + (1f - cover) * vx[i];
            vy[i] = velocity.Y * cover + (1f - cover) * vy[i];
        }
    }

    private struct DyeStamp : ITexelWrite
    {
        public float[] dye;
        public Color color;
        public float opacity;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void write(int i, float cover)
        {
            float a = opacity * cover, keep = 1f - a;
            int j = i * 4;
            dye[j] = color.R * a + keep * dye[j];
            dye[j + 1] = color.G * a + keep * dye[j + 1];
            dye[j + 2] = color.B * a + keep * dye[j + 2];
            dye[j + 3] = a + keep * dye[j + 3];
        }
    }

    /// <summary>
    /// A stamp mesh's vertices worked out once a stamp (not once for every triangle they belong to): in clip
    /// space, then on the grid being drawn into. Reused from stamp to stamp.
    /// </summary>
    private sealed class StampCorners
    {
        private Vector4[] _clip = new Vector4[64];
        public float[] x = new float[64], y = new float[64], z = new float[64], invW = new float[64], cover = new float[64];
        public bool[] behind = new bool[64];
        private int _count;
        private Color[]? _colors;

        public void reserve(int count)
        {
            if (_clip.Length >= count) return;
            _clip = new Vector4[count];
            x = new float[count]; y = new float[count]; z = new float[count]; invW = new float[count]; cover = new float[count];
            behind = new bool[count];
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void transform(Mesh mesh, Matrix4x4 objectToClip)
        {
            var vertices = mesh.Vertices;
            _count = vertices.Length;
            reserve(_count);
            _colors = mesh.Colors.Length == vertices.Length ? mesh.Colors : null;
            for (int i = 0; i < _count; i++) _clip[i] = Vector4.Transform(new Vector4(vertices[i], 1f), objectToClip);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void toWindow(int side)
        {
            var colors = _colors;
            for (int i = 0; i < _count; i++)
            {
                var c = _clip[i];
                behind[i] = c.W <= 1e-6f;
                if (behind[i]) continue;
                float w = 1f / c.W;
                // window positions snapped to 1/256 of a texel, as the rasteriser's fixed point does
                x[i] = MathF.Round((c.X * w + 1f) * 0.5f * side * subTexels) / subTexels;
                y[i] = MathF.Round((c.Y * w + 1f) * 0.5f * side * subTexels) / subTexels;
                z[i] = c.Z * w;
                invW[i] = w;
                cover[i] = (colors is null ? 1f : colors[i].A) * w;
            }
        }
    }

    /// <summary>
    /// The texels of a <paramref name="side"/> × <paramref name="side"/> grid whose centres the mesh's
    /// triangles cover, in the order the triangles come (so overlaps blend twice, as on the device), each
    /// with the cover interpolated from the vertex alphas. Shared edges go to one triangle only (texel
    /// centres on a left or bottom edge belong to the triangle). Triangles behind the viewer are left out;
    /// depth beyond the clip range is cut texel by texel.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void rasterise<TWrite>(Mesh mesh, StampCorners corners, int side, ref TWrite write) where TWrite : struct, ITexelWrite
    {
        var triangles = mesh.Triangles;
        var sx = corners.x; var sy = corners.y; var sz = corners.z; var sw = corners.invW; var sa = corners.cover; var behind = corners.behind;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int i0 = triangles[t], i1 = triangles[t + 1], i2 = triangles[t + 2];
            if (behind[i0] || behind[i1] || behind[i2]) continue;
            float area = (sx[i1] - sx[i0]) * (sy[i2] - sy[i0]) - (sx[i2] - sx[i0]) * (sy[i1] - sy[i0]);
            if (area == 0f || float.IsNaN(area)) continue;
            // counter-clockwise order, so every edge function is positive inside
            int b = area > 0f ? i1 : i2, c2 = area > 0f ? i2 : i1;
            float x0 = sx[i0], y0 = sy[i0], x1 = sx[b], y1 = sy[b], x2 = sx[c2], y2 = sy[c2];
            float z0 = sz[i0], z1 = sz[b], z2 = sz[c2], w0 = sw[i0], w1 = sw[b], w2 = sw[c2], a0 = sa[i0], a1 = sa[b], a2 = sa[c2];
            float invArea = 1f / MathF.Abs(area);
            int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(x0, MathF.Min(x1, x2)) - 0.5f));
            int maxX = Math.Min(side - 1, (int)MathF.Ceiling(MathF.Max(x0, MathF.Max(x1, x2)) - 0.5f));
            int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(y0, MathF.Min(y1, y2)) - 0.5f));
            int maxY = Math.Min(side - 1, (int)MathF.Ceiling(MathF.Max(y0, MathF.Max(y1, y2)) - 0.5f));
            bool own12 = ownsEdge(x1, y1, x2, y2), own20 = ownsEdge(x2, y2, x0, y0), own01 = ownsEdge(x0, y0, x1, y1);
            for (int y = minY; y <= maxY; y++)
            {
                float py = y + 0.5f;
                for (int x = minX; x <= maxX; x++)
                {
                    float px = x + 0.5f;
                    float e0 = edge(x1, y1, x2, y2, px, py), e1 = edge(x2, y2, x0, y0, px, py), e2 = edge(x0, y0, x1, y1, px, py);
                    if (e0 < 0f || e1 < 0f || e2 < 0f) continue;
                    if ((e0 == 0f && !own12) || (e1 == 0f && !own20) || (e2 == 0f && !own01)) continue;
                    float l0 = e0 * invArea, l1 = e1 * invArea, l2 = e2 * invArea;
                    float z = l0 * z0 + l1 * z1 + l2 * z2;
                    if (z < -1f || z > 1f) continue;
                    float cover = (l0 * a0 + l1 * a1 + l2 * a2) / (l0 * w0 + l1 * w1 + l2 * w2);
                    write.write(y * side + x, Math.Clamp(cover, 0f, 1f));
                }
            }
        }
    }

    private const float subTexels = 256f;

    /// <summary>
    /// Twice the signed area of (a, b, p): positive when p is left of the edge a → b. Worked out from the
    /// same end whichever way the edge runs, so the two triangles of a shared edge get exact opposites and
    /// a texel centre on it is never lost to rounding.
    /// </summary>
    private static float edge(float ax, float ay, float bx, float by, float px, float py)
    {
        if (ax < bx || (ax == bx && ay < by)) return (bx - ax) * (py - ay) - (by - ay) * (px - ax);
        return -((ax - bx) * (py - by) - (ay - by) * (px - bx));
    }

    /// <summary>Whether texel centres exactly on the edge a → b (of a counter-clockwise triangle) belong to it: its left and bottom edges.</summary>
    private static bool ownsEdge(float ax, float ay, float bx, float by) => by < ay || (by == ay && bx > ax);

    /// <summary>Sets the fields from texels read back from the device (four floats a texel, rows from the bottom); the divergence and curl are left.</summary>
    public void load(float[] velocityTexels, float[] pressureTexels, float[] dyeTexels)
    {
        int cells = simSide * simSide;
        for (int i = 0; i < cells; i++)
        {
            _vx[i] = velocityTexels[i * 4];
            _vy[i] = velocityTexels[i * 4 + 1];
            _p[i] = pressureTexels[i * 4];
        }
        dyeTexels.AsSpan(0, _dye.Length).CopyTo(_dye);
    }

    /// <summary>Copies the velocity, pressure and dye into <paramref name="into"/> (made or reused), for comparing states.</summary>
    public float[][] snapshot(float[][]? into)
    {
        into ??= [new float[_vx.Length], new float[_vy.Length], new float[_p.Length], new float[_dye.Length]];
        _vx.CopyTo(into[0], 0);
        _vy.CopyTo(into[1], 0);
        _p.CopyTo(into[2], 0);
        _dye.CopyTo(into[3], 0);
        return into;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with a field as half floats for an upload, <paramref name="channels"/>
    /// values a texel (the texture's stored layout): 4 takes the dye or (for the simulation grid) the field
    /// in red with zeros, then alpha 1; 2 the velocity; 1 a scalar field.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void toHalves(float[] first, float[]? second, int sourceChannels, int cells, int channels, Half[] into)
    {
        // one job a thread, reused: the conversion runs every frame the fields change
        var job = _halvesJob ??= new HalvesJob();
        job.first = first;
        job.second = second;
        job.sourceChannels = sourceChannels;
        job.cells = cells;
        job.channels = channels;
        job.into = into;
        try
        {
            RowWorkers.For(0, Math.Max(1, cells / 4096 + (cells % 4096 == 0 ? 0 : 1)), job.block);
        }
        finally
        {
            job.first = null!;
            job.second = null;
            job.into = null!;
        }
    }

    [ThreadStatic] private static HalvesJob? _halvesJob;

    private sealed class HalvesJob
    {
        public float[] first = null!;
        public float[]? second;
        public int sourceChannels, cells, channels;
        public Half[] into = null!;
        public readonly Action<int> block;

        public HalvesJob() => block = run;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void run(int block)
        {
            var first = this.first; var second = this.second; var into = this.into;
            int sourceChannels = this.sourceChannels, cells = this.cells, channels = this.channels;
            int end = Math.Min(cells, (block + 1) * 4096);
            for (int i = block * 4096; i < end; i++)
            {
                if (sourceChannels == 4)
                {
                    for (int c = 0; c < channels; c++) into[i * channels + c] = (Half)first[i * 4 + c];
                    continue;
                }
                float r = first[i], g = second is null ? 0f : second[i];
                if (channels >= 1) into[i * channels] = (Half)r;
                if (channels >= 2) into[i * channels + 1] = (Half)g;
                if (channels == 4)
                {
                    into[i * 4 + 2] = (Half)0f;
                    into[i * 4 + 3] = (Half)1f;
                }
            }
        }
    }
}
