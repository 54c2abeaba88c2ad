/*
 * Keeps a square grid of velocity, pressure and dye in flat row-major arrays and moves it on by
 * one frame per Step. Stamp writes into the current arrays, Step runs its passes over them in a
 * fixed order, and Dye hands out the result. A pass reads the current array and writes another
 * one, then the two are swapped, so rows can run in parallel without seeing half-updated
 * neighbours. The pressure survives from one step to the next as the first guess for the solver.
 */
using System.Numerics;

/// <summary>
/// The dye simulation's frame step done on the processor, for measuring against the shader passes: the
/// same operations (curl, vorticity confinement, divergence with mirrored walls, pressure decay, Jacobi
/// iterations, gradient subtraction, advection of velocity and dye with bilinear reads, edges clamped)
/// as row loops over float arrays, each pass parallel over rows. Not used by the game.
/// </summary>
public sealed class CpuFluidStep
{
    private readonly int _n;
    /// <summary>
    /// The arrays ending in 2 are the write targets of the next pass; after each swap the plain
    /// names hold the newest values again.
    /// </summary>
    private float[] _vx, _vy, _vx2, _vy2, _p, _p2;
    /// <summary>
    /// Recomputed in full by every step before they are read, so they need no second array.
    /// </summary>
    private readonly float[] _div, _curl;
    private float[] _dye, _dye2;

    public CpuFluidStep(int side)
    {
        _n = side;
        int cells = side * side;
        _vx = new float[cells]; _vy = new float[cells]; _vx2 = new float[cells]; _vy2 = new float[cells];
        _p = new float[cells]; _p2 = new float[cells]; _div = new float[cells]; _curl = new float[cells];
        _dye = new float[cells * 4]; _dye2 = new float[cells * 4];
    }

    /// <summary>The dye, four floats a texel, rows from the bottom (what one upload per frame would send).</summary>
    public float[] Dye => _dye;

    /// <summary>A stamp of velocity and dye in a disc (what an injection draws), so that the fields move.</summary>
    public void Stamp(Vector2 uv, float radius, Vector2 velocity, Vector4 color)
    {
        int n = _n;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Measured from the cell's centre in 0 to 1 coordinates, so radius is a fraction
                // of the grid's side: 0.1 on 256 cells reaches about 25 cells.
                float dx = (x + 0.5f) / n - uv.X, dy = (y + 0.5f) / n - uv.Y;
                if (dx * dx + dy * dy > radius * radius) continue;
                int i = y * n + x;
                _vx[i] = velocity.X; _vy[i] = velocity.Y;
                _dye[i * 4] = color.X; _dye[i * 4 + 1] = color.Y; _dye[i * 4 + 2] = color.Z; _dye[i * 4 + 3] = color.W;
            }
    }

    public void Step(float k, float dt, float pressureFactor, int iterations, float velocityFactor, float dyeFactor)
    {
        int n = _n, last = n - 1;
        // Repeats the edge cell for reads outside the grid: with n = 256, C(-1) is 0 and C(256) is
        // 255.
        int C(int v) => v < 0 ? 0 : v > last ? last : v;
        var vx = _vx; var vy = _vy; var curl = _curl;
        Parallel.For(0, n, y =>
        {
            for (int x = 0; x < n; x++)
                curl[y * n + x] = 0.5f * ((vy[y * n + C(x + 1)] - vy[y * n + C(x - 1)]) - (vx[C(y + 1) * n + x] - vx[C(y - 1) * n + x]));
        });
        var ox = _vx2; var oy = _vy2;
        Parallel.For(0, n, y =>
        {
            for (int x = 0; x < n; x++)
            {
                float l = MathF.Abs(curl[y * n + C(x - 1)]), r = MathF.Abs(curl[y * n + C(x + 1)]);
                float b = MathF.Abs(curl[C(y - 1) * n + x]), u = MathF.Abs(curl[C(y + 1) * n + x]);
                float sx = 0.5f * (r - l), sy = 0.5f * (u - b);
                // The small term keeps the divisions below finite where the curl's magnitude is
                // flat and both slopes are 0.
                float len = MathF.Sqrt(sx * sx + sy * sy) + 1e-5f;
                float w = curl[y * n + x];
                int i = y * n + x;
                // Pushes at right angles to the slope of the curl's magnitude, with the sign of
                // the curl, which strengthens existing swirls.
                ox[i] = vx[i] + k * w * (sy / len) * dt;
                oy[i] = vy[i] + k * w * (-sx / len) * dt;
            }
        });
        (_vx, _vx2) = (_vx2, _vx); (_vy, _vy2) = (_vy2, _vy);
        // The locals still point at the arrays from before the swap, so they must be fetched again
        // or the next pass would read the old velocity.
        vx = _vx; vy = _vy;
        var div = _div;
        Parallel.For(0, n, y =>
        {
            for (int x = 0; x < n; x++)
            {
                float l = vx[y * n + C(x - 1)], r = vx[y * n + C(x + 1)], b = vy[C(y - 1) * n + x], u = vy[C(y + 1) * n + x];
                // At a wall the clamped read returns the cell itself; negating it mirrors the
                // flow. With vx = 2 in cells 0 and 1, l becomes -2 and the x part of the
                // divergence is 0.5 * (2 + 2) = 2.
                if (x == 0) l = -l;
                if (x == last) r = -r;
                if (y == 0) b = -b;
                if (y == last) u = -u;
                div[y * n + x] = 0.5f * (r - l + u - b);
            }
        });
        for (int it = 0; it < iterations; it++)
        {
            var p = _p; var o = _p2;
            // Fades last step's pressure once. Scaling the four neighbours equals scaling the
            // whole field first, as the cell's own value is not read. With 0 iterations the old
            // pressure is used unfaded.
            float decay = it == 0 ? pressureFactor : 1f;
            Parallel.For(0, n, y =>
            {
                for (int x = 0; x < n; x++)
                    o[y * n + x] = 0.25f * (decay * (p[y * n + C(x - 1)] + p[y * n + C(x + 1)] + p[C(y - 1) * n + x] + p[C(y + 1) * n + x]) - div[y * n + x]);
            });
            (_p, _p2) = (_p2, _p);
        }
        var pp = _p;
        // Targets the spare arrays again; without this the pass would write into the velocity it
        // reads.
        ox = _vx2; oy = _vy2;
        Parallel.For(0, n, y =>
        {
            for (int x = 0; x < n; x++)
            {
                int i = y * n + x;
                ox[i] = vx[i] - 0.5f * (pp[y * n + C(x + 1)] - pp[y * n + C(x - 1)]);
                oy[i] = vy[i] - 0.5f * (pp[C(y + 1) * n + x] - pp[C(y - 1) * n + x]);
            }
        });
        (_vx, _vx2) = (_vx2, _vx); (_vy, _vy2) = (_vy2, _vy);
        vx = _vx; vy = _vy; ox = _vx2; oy = _vy2;
        Parallel.For(0, n, y =>
        {
            for (int x = 0; x < n; x++)
            {
                int i = y * n + x;
                // Traces back to where the flow came from, in cells: a velocity of 60 with dt =
                // 1/60 reads one cell to the left.
                float sx = x - dt * vx[i], sy = y - dt * vy[i];
                ox[i] = velocityFactor * Bilinear(vx, n, sx, sy);
                oy[i] = velocityFactor * Bilinear(vy, n, sx, sy);
            }
        });
        (_vx, _vx2) = (_vx2, _vx); (_vy, _vy2) = (_vy2, _vy);
        vx = _vx; vy = _vy;
        var dye = _dye; var od = _dye2;
        Parallel.For(0, n, y =>
        {
            for (int x = 0; x < n; x++)
            {
                int i = y * n + x;
                // Uses the velocity already advected above, not the one that carried itself.
                float sx = x - dt * vx[i], sy = y - dt * vy[i];
                for (int c = 0; c < 4; c++) od[i * 4 + c] = dyeFactor * Bilinear4(dye, n, sx, sy, c);
            }
        });
        (_dye, _dye2) = (_dye2, _dye);
    }

    private static float Bilinear(float[] f, int n, float x, float y)
    {
        x = Math.Clamp(x, 0f, n - 1); y = Math.Clamp(y, 0f, n - 1);
        // After the clamp the cast rounds down, and Min keeps the right and upper neighbours
        // inside: at x = n - 1 both columns are the same and tx is 0.
        int x0 = (int)x, y0 = (int)y, x1 = Math.Min(x0 + 1, n - 1), y1 = Math.Min(y0 + 1, n - 1);
        float tx = x - x0, ty = y - y0;
        float a = f[y0 * n + x0] + (f[y0 * n + x1] - f[y0 * n + x0]) * tx;
        float b = f[y1 * n + x0] + (f[y1 * n + x1] - f[y1 * n + x0]) * tx;
        return a + (b - a) * ty;
    }

    /// <summary>
    /// As Bilinear, for channel c of an array with four interleaved floats per cell.
    /// </summary>
    private static float Bilinear4(float[] f, int n, float x, float y, int c)
    {
        x = Math.Clamp(x, 0f, n - 1); y = Math.Clamp(y, 0f, n - 1);
        int x0 = (int)x, y0 = (int)y, x1 = Math.Min(x0 + 1, n - 1), y1 = Math.Min(y0 + 1, n - 1);
        float tx = x - x0, ty = y - y0;
        float a = f[(y0 * n + x0) * 4 + c] + (f[(y0 * n + x1) * 4 + c] - f[(y0 * n + x0) * 4 + c]) * tx;
        float b = f[(y1 * n + x0) * 4 + c] + (f[(y1 * n + x1) * 4 + c] - f[(y1 * n + x0) * 4 + c]) * tx;
        return a + (b - a) * ty;
    }
}
