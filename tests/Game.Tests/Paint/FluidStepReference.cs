using System.Numerics;
using Engine;

namespace Game.Tests.Paint;

/// <summary>
/// The dye's processor step as it was first written: one texel at a time, one row after another, every
/// stamp triangle transforming its own corners. The step the game runs now must give the same bits.
/// </summary>
public sealed class FluidStepReference
{
    /// <summary>Side of the velocity, pressure, divergence and curl grids.</summary>
    public readonly int simSide;
    /// <summary>Side of the dye grid.</summary>
    public readonly int dyeSide;

    private float[] _vx, _vy, _vx2, _vy2, _p, _p2;
    private readonly float[] _div, _curl;
    private float[] _dye, _dye2;

    public FluidStepReference(int simulationSide, int dyeGridSide)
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
    public void step(float k, float dt, float pressureFactor, int iterations, float velocityFactor, float dyeFactor)
    {
        int n = simSide;
        _k = k;
        _dt = dt;
        _velocityFactor = velocityFactor;
        _dyeFactor = dyeFactor;

        // curl of the velocity (reads beyond the edge take the edge texel)
        Serial(n, _curlRow);

        // vorticity confinement
        Serial(n, _vorticityRow);
        swapVelocity();

        // divergence, the walls mirroring the normal velocity
        Serial(n, _divergenceRow);

        // pressure decay, folded into the first iteration when there is one
        _decay = pressureFactor;
        if (iterations <= 0) Serial(n, _decayRow);
        for (int it = 0; it < iterations; it++)
        {
            _decay = it == 0 ? pressureFactor : 1f;
            Serial(n, _jacobiRow);
            (_p, _p2) = (_p2, _p);
        }

        // projection: the velocity minus the pressure gradient
        Serial(n, _projectRow);
        swapVelocity();

        // velocity advection: read where the flow comes from
        Serial(n, _advectVelocityRow);
        swapVelocity();

        // dye advection, the velocity read at the dye texel's centre and measured in velocity texels
        Serial(dyeSide, _advectDyeRow);
        (_dye, _dye2) = (_dye2, _dye);
    }

    // The passes of a step, one row each. They are made once (a lambda per pass and step would be garbage
    // every frame) and read the step's fields and factors, which stay put while a pass runs.
    private float _k, _dt, _decay, _velocityFactor, _dyeFactor;
    private readonly Action<int> _curlRow, _vorticityRow, _divergenceRow, _decayRow, _jacobiRow, _projectRow, _advectVelocityRow, _advectDyeRow;

    private void curlRow(int y)
    {
        int n = simSide, last = n - 1;
        var vx = _vx; var vy = _vy; var curlField = _curl;
        int row = y * n, down = clamp(y - 1, last) * n, up = clamp(y + 1, last) * n;
        for (int x = 0; x < n; x++)
        {
            float l = vy[row + clamp(x - 1, last)], r = vy[row + clamp(x + 1, last)];
            float b = vx[down + x], u = vx[up + x];
            curlField[row + x] = 0.5f * ((r - l) - (u - b));
        }
    }

    private void vorticityRow(int y)
    {
        int n = simSide, last = n - 1;
        var vx = _vx; var vy = _vy; var curlField = _curl; var ox = _vx2; var oy = _vy2;
        float k = _k, dt = _dt;
        int row = y * n, down = clamp(y - 1, last) * n, up = clamp(y + 1, last) * n;
        for (int x = 0; x < n; x++)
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

    private void divergenceRow(int y)
    {
        int n = simSide, last = n - 1;
        var vx = _vx; var vy = _vy; var div = _div;
        int row = y * n, down = clamp(y - 1, last) * n, up = clamp(y + 1, last) * n;
        for (int x = 0; x < n; x++)
        {
            float l = vx[row + clamp(x - 1, last)], r = vx[row + clamp(x + 1, last)], b = vy[down + x], u = vy[up + x];
            if (x == 0) l = -l;
            if (x == last) r = -r;
            if (y == 0) b = -b;
            if (y == last) u = -u;
            div[row + x] = 0.5f * (r - l + u - b);
        }
    }

    private void decayRow(int y)
    {
        int n = simSide;
        var p0 = _p;
        float pressureFactor = _decay;
        for (int i = y * n; i < (y + 1) * n; i++) p0[i] = flushTiny(p0[i] * pressureFactor);
    }

    private void jacobiRow(int y)
    {
        int n = simSide, last = n - 1;
        var p = _p; var o = _p2; var div = _div;
        float decay = _decay;
        int row = y * n, down = clamp(y - 1, last) * n, up = clamp(y + 1, last) * n;
        for (int x = 0; x < n; x++)
            o[row + x] = flushTiny(0.25f * (decay * (p[row + clamp(x - 1, last)] + p[row + clamp(x + 1, last)] + p[down + x] + p[up + x]) - div[row + x]));
    }

    private void projectRow(int y)
    {
        int n = simSide, last = n - 1;
        var vx = _vx; var vy = _vy; var pp = _p; var ox = _vx2; var oy = _vy2;
        int row = y * n, down = clamp(y - 1, last) * n, up = clamp(y + 1, last) * n;
        for (int x = 0; x < n; x++)
        {
            int i = row + x;
            ox[i] = vx[i] - 0.5f * (pp[row + clamp(x + 1, last)] - pp[row + clamp(x - 1, last)]);
            oy[i] = vy[i] - 0.5f * (pp[up + x] - pp[down + x]);
        }
    }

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

    private static int clamp(int v, int last) => v < 0 ? 0 : v > last ? last : v;

    /// <summary>The field at texel position (x, y) (texel centres at whole numbers), linear between texels, clamped at the edges.</summary>
    private static float bilinear(float[] f, int n, float x, float y)
    {
        x = Math.Clamp(x, 0f, n - 1); y = Math.Clamp(y, 0f, n - 1);
        int x0 = (int)x, y0 = (int)y, x1 = Math.Min(x0 + 1, n - 1), y1 = Math.Min(y0 + 1, n - 1);
        float tx = x - x0, ty = y - y0;
        float a = f[y0 * n + x0] + (f[y0 * n + x1] - f[y0 * n + x0]) * tx;
        float b = f[y1 * n + x0] + (f[y1 * n + x1] - f[y1 * n + x0]) * tx;
        return a + (b - a) * ty;
    }

    private static void bilinear4(float[] f, float[] into, int at, int n, float x, float y, float factor)
    {
        x = Math.Clamp(x, 0f, n - 1); y = Math.Clamp(y, 0f, n - 1);
        int x0 = (int)x, y0 = (int)y, x1 = Math.Min(x0 + 1, n - 1), y1 = Math.Min(y0 + 1, n - 1);
        float tx = x - x0, ty = y - y0;
        int i00 = (y0 * n + x0) * 4, i10 = (y0 * n + x1) * 4, i01 = (y1 * n + x0) * 4, i11 = (y1 * n + x1) * 4;
        for (int c = 0; c < 4; c++)
        {
            float a = f[i00 + c] + (f[i10 + c] - f[i00 + c]) * tx;
            float b = f[i01 + c] + (f[i11 + c] - f[i01 + c]) * tx;
            into[at + c] = factor * (a + (b - a) * ty);
        }
    }

    /// <summary>
    /// The demonstration stirrer's push: <paramref name="push"/> weighted by a Gaussian of the distance
    /// (in texture coordinates, x stretched by <paramref name="aspectRatio"/>) to <paramref name="point"/>,
    /// of width <paramref name="radius"/>, added to the velocity.
    /// </summary>
    public void splatVelocity(Vector2 point, Vector2 push, float radius, float aspectRatio = 1f)
    {
        if (radius <= 0f) return;
        int n = simSide;
        var vx = _vx; var vy = _vy;
        float r2 = radius * radius;
        Serial(n, (y) =>
        {
            float py = (y + 0.5f) / n - point.Y;
            for (int x = 0; x < n; x++)
            {
                float px = ((x + 0.5f) / n - point.X) * aspectRatio;
                float weight = MathF.Exp(-(px * px + py * py) / r2);
                vx[y * n + x] += weight * push.X;
                vy[y * n + x] += weight * push.Y;
            }
        });
    }

    /// <summary>
    /// Draws <paramref name="mesh"/> through <paramref name="objectToClip"/> (row vectors: clip = position ×
    /// matrix) into the velocity, writing <paramref name="stampVelocity"/> over it by the cover (the vertex
    /// alpha), and into the dye, painting <paramref name="color"/> over it with opacity
    /// <paramref name="strength"/> × its alpha × the cover.
    /// </summary>
    public void stamp(Mesh mesh, Matrix4x4 objectToClip, Vector2 stampVelocity, Color color, float strength)
    {
        var velocityStamp = new VelocityStamp { vx = _vx, vy = _vy, velocity = stampVelocity };
        rasterise(mesh, objectToClip, simSide, ref velocityStamp);
        float opacity = Math.Clamp(strength, 0f, 1f) * Math.Clamp(color.A, 0f, 1f);
        var dyeStamp = new DyeStamp { dye = _dye, color = color, opacity = opacity };
        rasterise(mesh, objectToClip, dyeSide, ref dyeStamp);
    }

    /// <summary>What a stamp does to one covered texel (a struct, so that a stamp leaves no garbage).</summary>
    private interface ITexelWrite
    {
        void write(int i, float cover);
    }

    private struct VelocityStamp : ITexelWrite
    {
        public float[] vx, vy;
        public Vector2 velocity;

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
    /// The texels of a <paramref name="side"/> × <paramref name="side"/> grid whose centres the mesh's
    /// triangles cover, in the order the triangles come (so overlaps blend twice, as on the device), each
    /// with the cover interpolated from the vertex alphas. Shared edges go to one triangle only (texel
    /// centres on a left or bottom edge belong to the triangle). Triangles behind the viewer are left out;
    /// depth beyond the clip range is cut texel by texel.
    /// </summary>
    private static void rasterise<TWrite>(Mesh mesh, Matrix4x4 objectToClip, int side, ref TWrite write) where TWrite : struct, ITexelWrite
    {
        var vertices = mesh.Vertices;
        var colors = mesh.Colors.Length == vertices.Length ? mesh.Colors : null;
        var triangles = mesh.Triangles;
        Span<float> sx = stackalloc float[3], sy = stackalloc float[3], sz = stackalloc float[3], sw = stackalloc float[3], sa = stackalloc float[3];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            bool behind = false;
            for (int k = 0; k < 3; k++)
            {
                int vi = triangles[t + k];
                var c = Vector4.Transform(new Vector4(vertices[vi], 1f), objectToClip);
                if (c.W <= 1e-6f) { behind = true; break; }
                float invW = 1f / c.W;
                // window positions snapped to 1/256 of a texel, as the rasteriser's fixed point does
                sx[k] = MathF.Round((c.X * invW + 1f) * 0.5f * side * subTexels) / subTexels;
                sy[k] = MathF.Round((c.Y * invW + 1f) * 0.5f * side * subTexels) / subTexels;
                sz[k] = c.Z * invW;
                sw[k] = invW;
                sa[k] = (colors is null ? 1f : colors[vi].A) * invW;
            }
            if (behind) continue;
            float area = (sx[1] - sx[0]) * (sy[2] - sy[0]) - (sx[2] - sx[0]) * (sy[1] - sy[0]);
            if (area == 0f || float.IsNaN(area)) continue;
            // counter-clockwise order, so every edge function is positive inside
            int b = area > 0f ? 1 : 2, c2 = area > 0f ? 2 : 1;
            float x0 = sx[0], y0 = sy[0], x1 = sx[b], y1 = sy[b], x2 = sx[c2], y2 = sy[c2];
            float z0 = sz[0], z1 = sz[b], z2 = sz[c2], w0 = sw[0], w1 = sw[b], w2 = sw[c2], a0 = sa[0], a1 = sa[b], a2 = sa[c2];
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

    private static void Serial(int rows, Action<int> row)
    {
        for (int y = 0; y < rows; y++) row(y);
    }
}
