using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;

/// <summary>
/// The jelly's soft body: one damped spring per vertex of the level's mesh (no springs between vertices),
/// each pulled every frame towards the blend of its initial and final position given by its fix, plus the
/// tools' dents and pull. After the step the live mesh (<see cref="currentMesh"/>) is rewritten from the
/// vertices. Also answers geometric questions about the live shape: ray casts, the closest vertex, bounds
/// and the top-down texture coordinates of a point.
/// All points are in the jelly object's own coordinates, except that ray casts take and return world points.
/// </summary>
public class ElasticMesh : Behaviour
{
    /// <summary>The longest time step the simulation takes, however long the frame.</summary>
    public const float MaxStep = 0.032f;

    /// <summary>How far a ray cast against the jelly reaches.</summary>
    public const float RaycastDistance = 1000f;

    public JellyParametersSO _jellyParams = null!;
    /// <summary>The jelly's renderer; <see cref="init(Mesh, Mesh, Material)"/> gives it the level's material.</summary>
    public MeshRenderer? _meshRenderer;
    private Mesh? _initialMesh;
    private Mesh? _finalMesh;
    private MeshFilter? _meshFilter;
    private ElasticVertex[] _elasticVertices = Array.Empty<ElasticVertex>();
    private float _maxDistance = 1f;
    private Vector3 _forceToAdd;
    private Vector3 _minVertex;
    private Vector3 _maxVertex;
    private Mesh? _currentMesh;

    // scratch of the frame step and the ray casts, sized at init so that neither allocates
    private Vector3[] _positions = Array.Empty<Vector3>();
    private byte[] _sides = Array.Empty<byte>();
    private Func<float, float>? _springGetter;
    private Func<float, float>? _damperGetter;
    private BakedCurve? _pullTable;
    private BakedCurvePair? _gainTable;
    private int _topologyVersion;
    // the live mesh's triangles as built (checked against the vertex count then), and for every vertex the
    // triangles it belongs to, in triangle order: the normals are summed per vertex from them
    private int[] _triangles = Array.Empty<int>();
    private int[] _adjacencyStart = Array.Empty<int>();
    private int[] _adjacentTriangles = Array.Empty<int>();
    private Vector3[] _faceNormals = Array.Empty<Vector3>();
    private Vector4[] _normalSums = Array.Empty<Vector4>();
    private FrameJob? _frameJob;

    /// <summary>
    /// From this many vertices on, steps that follow each other closely (sub-steps, settling a body, see
    /// <see cref="CloseStepSeconds"/>) share their loops with <see cref="JellyWorkers"/>; a smaller body
    /// (the shipped dome has 4,442 vertices) is done sooner by the main thread alone.
    /// </summary>
    public const int ParallelVertices = 8192;

    /// <summary>
    /// Steps at most this far apart find the pool's workers still awake from the last one. At one step per
    /// displayed frame they have gone to sleep, and waking them costs more than they save: such steps run on
    /// the main thread alone.
    /// </summary>
    public const double CloseStepSeconds = 0.001;

    /// <summary>The pool the frame step uses for big bodies (the game's own unless a test gives one).</summary>
    internal JellyWorkers? workers;
    /// <summary>The vertex count from which the pool is used; <see cref="int.MaxValue"/> keeps the step on this thread.</summary>
    internal int parallelVertices = ParallelVertices;
    /// <summary>How close (in stopwatch ticks) steps must follow each other to use the pool; <see cref="long.MaxValue"/>: always.</summary>
    internal long closeStepTicks = (long)(CloseStepSeconds * Stopwatch.Frequency);
    private long _lastStepEnd = long.MinValue / 2;

    public Mesh? currentMesh => _currentMesh;
    /// <summary>The renderer's shared material.</summary>
    public Material? currentMaterial => _meshRenderer?.SharedMaterial;
    public ElasticVertex[] vertices => _elasticVertices;
    public Mesh? initialMesh => _initialMesh;
    public Mesh? finalMesh => _finalMesh;

    /// <summary>
    /// Builds the body for a level from its start and target shapes (same vertices in the same order),
    /// shows the live mesh through the object's mesh filter and gives the renderer the level's material.
    /// Fix, offsets, velocities and pick distances start from zero.
    /// </summary>
    public void init(Mesh initialMesh, Mesh finalMesh, Material? material)
    {
        init(initialMesh, finalMesh);
        if (_meshRenderer is not null && material is not null) _meshRenderer.SharedMaterial = material;
    }

    /// <summary>Builds the body and shows it, leaving the renderer's material as it is.</summary>
    public void init(Mesh initialMesh, Mesh finalMesh)
    {
        ArgumentNullException.ThrowIfNull(initialMesh);
        ArgumentNullException.ThrowIfNull(finalMesh);
        if (_jellyParams is null) throw new InvalidOperationException("[ElasticMesh::init] no jelly parameters are set");
        if (initialMesh.VertexCount != finalMesh.VertexCount)
            throw new ArgumentException($"[ElasticMesh::init] the initial mesh '{initialMesh.Name}' has {initialMesh.VertexCount} vertices and the final mesh '{finalMesh.Name}' {finalMesh.VertexCount}");

        _initialMesh = initialMesh;
        _finalMesh = finalMesh;
        _maxDistance = 1f;
        _forceToAdd = Vector3.Zero;

        var v = initialMesh.Vertices;
        var n = initialMesh.Normals;
        var t = initialMesh.Triangles;
        var f = finalMesh.Vertices;
        var uv = new Vector2[v.Length];

        var p = _jellyParams;
        BakeCurves();
        _springGetter ??= calculateSpring;
        _damperGetter ??= calculateDamper;
        _elasticVertices = new ElasticVertex[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            float noise = Noise.Perlin(v[i].X * p.randomPerlinFactor, v[i].Y * p.randomPerlinFactor);
            float spring = Mathf.Lerp(p.springRandomValues.X, p.springRandomValues.Y, noise);
            float damp = Mathf.Lerp(p.dampRandomValues.X, p.dampRandomValues.Y, noise);
            Vector3 normal = i < n.Length ? n[i] : Vector3.UnitY;
            _elasticVertices[i] = new ElasticVertex(v[i], f[i], normal, _springGetter, _damperGetter, spring, damp, p.ignoreFixWhenFull);
        }

        _minVertex = finalMesh.Bounds.Min;
        _maxVertex = finalMesh.Bounds.Max;
        for (int i = 0; i < f.Length; i++) uv[i] = positionToUV(f[i]);

        _positions = (Vector3[])v.Clone();
        _sides = new byte[v.Length];
        var mesh = new Mesh(initialMesh.Name + " (jelly)")
        {
            Vertices = _positions,
            Normals = (Vector3[])n.Clone(),
            UV = uv,
            Colors = (Color[])finalMesh.Colors.Clone(),
        };
        mesh.Triangles = (int[])t.Clone();
        mesh.RecalculateBounds();
        _currentMesh = mesh;
        _topologyVersion = mesh.TopologyVersion;
        BuildTopology(mesh.Triangles, v.Length);
        _frameJob ??= new FrameJob(this);
        _frameJob.prepare(ChunksOf(v.Length, FrameJob.VertexChunk));
        _meshFilter ??= GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        _meshFilter.SharedMesh = mesh;

        // the tap-tap burst of the previous level shrinks the jelly to nothing
        Transform.LocalScale = Vector3.One;
    }

    protected override void LateUpdate() => step(Time.DeltaTime);

    /// <summary>
    /// One frame of the soft body (the engine calls it once a frame after the updates, so the tools' pull
    /// and dents of this frame show in this frame). Steps longer than <see cref="MaxStep"/> are cut to it.
    /// A big body stepped in quick succession shares the vertex loop and the normals with the worker pool; the
    /// result is the same to the last bit as on this thread alone, and the call returns when all of it is done.
    /// </summary>
    public void step(float deltaTime)
    {
        var verts = _elasticVertices;
        var mesh = _currentMesh;
        if (verts.Length == 0 || mesh is null) return;
        BakeCurves();
        var job = _frameJob!;
        job.dt = MathF.Min(deltaTime, MaxStep);
        job.force = _forceToAdd;
        job.pulling = _forceToAdd != Vector3.Zero; // without pull this frame its strength cannot matter
        job.maxDistance = _maxDistance;
        job.gains = new TableGains(_gainTable!, _jellyParams._springFactor, _jellyParams._dampingFactor);

        bool ownTopology = ReferenceEquals(mesh.Vertices, _positions) && mesh.Normals.Length == _positions.Length
            && mesh.TopologyVersion == _topologyVersion;
        bool close = Stopwatch.GetTimestamp() - _lastStepEnd <= closeStepTicks;
        var pool = verts.Length >= parallelVertices && close ? workers ??= JellyWorkers.shared : null;
        if (pool is null)
        {
            job.stepVertices(0, verts.Length, deferForeign: false);
            if (ownTopology) ScatterNormals(mesh.Normals);
        }
        else
        {
            int chunks = ChunksOf(verts.Length, FrameJob.VertexChunk);
            job.prepare(chunks);
            job.phase = FrameJob.Phase.Vertices;
            pool.run(job, chunks);
            job.stepForeignVertices(chunks);
            if (ownTopology)
            {
                job.phase = FrameJob.Phase.Faces;
                pool.run(job, ChunksOf(_triangles.Length / 3, FrameJob.FaceChunk));
                job.phase = FrameJob.Phase.Normals;
                pool.run(job, ChunksOf(verts.Length, FrameJob.VertexChunk));
            }
        }
        if (ownTopology) mesh.MarkChanged();
        else mesh.RecalculateNormals(); // someone changed the mesh's arrays: the engine's checked way
        _forceToAdd = Vector3.Zero;
        _lastStepEnd = Stopwatch.GetTimestamp();
    }

    private static int ChunksOf(int count, int chunk) => (count + chunk - 1) / chunk;

    /// <summary>
    /// What one frame needs, and its loops cut into chunks for the workers. Every chunk writes only its own
    /// vertices (or triangles), so chunks never race; the pool's run orders the phases.
    /// </summary>
    private sealed class FrameJob(ElasticMesh mesh) : JellyWorkers.IJob
    {
        public const int VertexChunk = 256;
        public const int FaceChunk = 1024;

        public enum Phase { Vertices, Faces, Normals }

        public Phase phase;
        public float dt;
        public Vector3 force;
        public bool pulling;
        public float maxDistance;
        public TableGains gains;
        // per vertex chunk: how many of its vertices have gain functions other than the mesh's own
        private int[] _foreign = Array.Empty<int>();

        public void prepare(int chunks)
        {
            if (_foreign.Length < chunks) _foreign = new int[chunks];
        }

        public void runChunk(int chunk)
        {
            switch (phase)
            {
                case Phase.Vertices:
                    int start = chunk * VertexChunk;
                    _foreign[chunk] = stepVertices(start, Math.Min(start + VertexChunk, mesh._elasticVertices.Length), deferForeign: true);
                    break;
                case Phase.Faces:
                    int first = chunk * FaceChunk;
                    mesh.FaceNormals(first, Math.Min(first + FaceChunk, mesh._faceNormals.Length));
                    break;
                case Phase.Normals:
                    int from = chunk * VertexChunk;
                    mesh.GatherNormals(from, Math.Min(from + VertexChunk, mesh._elasticVertices.Length));
                    break;
            }
        }

        /// <summary>
        /// Steps vertices start..end-1. A vertex whose gain functions were replaced by other code calls them;
        /// with deferForeign it is left for <see cref="stepForeignVertices"/> on the main thread, because
        /// functions from outside may not be safe to run on a worker. Returns how many were left.
        /// </summary>
        public int stepVertices(int start, int end, bool deferForeign)
        {
            var verts = mesh._elasticVertices.AsSpan(start, end - start);
            var positions = mesh._positions.AsSpan(start, end - start);
            var springGetter = mesh._springGetter;
            var damperGetter = mesh._damperGetter;
            var pullCurve = mesh._pullTable!;
            var g = gains;
            Vector3 f = force;
            float step = dt, reach = maxDistance;
            bool pull = pulling;
            int foreign = 0;
            for (int i = 0; i < verts.Length; i++)
            {
                var vertex = verts[i];
                float strength = pull ? Mathf.Clamp(pullCurve.Evaluate(vertex.distanceFromPickAbsolute / reach), 0f, 1f) : 0f;
                if (ReferenceEquals(vertex.springGetter, springGetter) && ReferenceEquals(vertex.damperGetter, damperGetter))
                    vertex.pull(f, strength, step, ref g);
                else if (deferForeign)
                {
                    foreign++;
                    continue;
                }
                else
                    vertex.pull(f, strength, step);
                positions[i] = vertex.currentPosition;
            }
            return foreign;
        }

        /// <summary>The vertices the workers left for the main thread (see <see cref="stepVertices"/>).</summary>
        public void stepForeignVertices(int chunks)
        {
            var verts = mesh._elasticVertices;
            for (int c = 0; c < chunks; c++)
            {
                if (_foreign[c] == 0) continue;
                int end = Math.Min((c + 1) * VertexChunk, verts.Length);
                for (int i = c * VertexChunk; i < end; i++)
                {
                    var vertex = verts[i];
                    if (ReferenceEquals(vertex.springGetter, mesh._springGetter) && ReferenceEquals(vertex.damperGetter, mesh._damperGetter)) continue;
                    float strength = pulling ? Mathf.Clamp(mesh._pullTable!.Evaluate(vertex.distanceFromPickAbsolute / maxDistance), 0f, 1f) : 0f;
                    vertex.pull(force, strength, dt);
                    mesh._positions[i] = vertex.currentPosition;
                }
            }
        }
    }

    /// <summary>Measures every vertex's distance from the new pick point; the largest becomes the pull's reach.</summary>
    public void updatePickPosition(Vector3 hitPoint)
    {
        float max = 0f;
        foreach (var vertex in _elasticVertices)
        {
            vertex.resetPickPosition(hitPoint);
            if (vertex.distanceFromPickAbsolute > max) max = vertex.distanceFromPickAbsolute;
        }
        _maxDistance = max;
    }

    /// <summary>Adds to this frame's pull (consumed by the next step).</summary>
    public void addForce(Vector3 delta) => _forceToAdd += delta;

    public void addCustomSpeed(Vector3 center, Vector3 speed, Curve curve, float maxDistance)
    {
        foreach (var vertex in _elasticVertices)
        {
            float d = Vector3.Distance(center, vertex.currentPosition);
            vertex.speed += speed * curve.Evaluate(RadiusShare(d, maxDistance));
        }
    }

    /// <summary>Moves the rest shape near a point (horizontal distance), as a dropped candy presses a dent.</summary>
    public void addCustomFinalPosition(Vector3 center, Vector3 offset, Curve curve, float maxDistance)
    {
        foreach (var vertex in _elasticVertices)
        {
            float d = HorizontalDistance(center, vertex.currentPosition);
            vertex.moveFinalPosition(offset * curve.Evaluate(RadiusShare(d, maxDistance)));
        }
    }

    /// <summary>Gives fix around a point (horizontal distance), falling linearly to nothing at maxDistance.</summary>
    public void addPositionFix(Vector3 center, float fixPower, float maxDistance)
    {
        foreach (var vertex in _elasticVertices)
        {
            float d = HorizontalDistance(center, vertex.currentPosition);
            vertex.addPositionFix((1f - RadiusShare(d, maxDistance)) * fixPower);
        }
    }

    /// <summary>Replaces every vertex's dent by offset × curve(distance ÷ maxDistance) (full 3D distance).</summary>
    public void setCustomOffset(Vector3 center, Vector3 offset, Curve curve, float maxDistance)
    {
        foreach (var vertex in _elasticVertices)
        {
            float d = Vector3.Distance(center, vertex.currentPosition);
            vertex.customOffset = offset * curve.Evaluate(RadiusShare(d, maxDistance));
        }
    }

    /// <summary>
    /// Where a distance lies within a radius, 0 (centre) to 1 (at the edge or beyond). A radius of 0 (or
    /// less) holds no vertex, so every vertex is beyond it, also one right at the centre (never 0 ÷ 0).
    /// </summary>
    private static float RadiusShare(float distance, float maxDistance) =>
        maxDistance > 0f ? Mathf.Clamp01(distance / maxDistance) : 1f;

    public void resetCustomOffset()
    {
        foreach (var vertex in _elasticVertices) vertex.customOffset = Vector3.Zero;
    }

    public void setPositionFix(float positionFix)
    {
        foreach (var vertex in _elasticVertices) vertex.setPositionFix(positionFix);
    }

    /// <summary>Top-down texture coordinates of a point: x to u and z to v across the final shape's bounds, clamped to 0..1.</summary>
    public Vector2 positionToUV(Vector3 pos) =>
        new(Mathf.InverseLerp(_minVertex.X, _maxVertex.X, pos.X), Mathf.InverseLerp(_minVertex.Z, _maxVertex.Z, pos.Z));

    /// <summary>The vertex whose wanted position is nearest to pos (the first of equally near ones); none without vertices.</summary>
    public ElasticVertex? getClosestVertex(Vector3 pos)
    {
        ElasticVertex? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var vertex in _elasticVertices)
        {
            float d = Vector3.DistanceSquared(pos, vertex.wantedPosition);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = vertex;
            }
        }
        return best;
    }

    /// <summary>The wobble of a landing: the higher a vertex, the harder it is thrown up and out.</summary>
    public void dropEffect(float wiggleUpStrength, float wiggleAroundStrength)
    {
        Vector3 c = (_maxVertex + _minVertex) / 2f;
        Vector3 s = _maxVertex - _minVertex;
        float l = s.Length();
        foreach (var vertex in _elasticVertices)
        {
            Vector3 p = vertex.currentPosition;
            float h = Mathf.InverseLerp(0f, _maxVertex.Y, p.Y);
            float r = HorizontalDistance(p, c);
            Vector3 v = p - c;
            vertex.addMomentum(new Vector3(0f, h * wiggleUpStrength, 0f));
            // z is scaled by the height share of the bounds, as the designers tuned it; a final shape without
            // extent (all in one point) throws nothing outwards instead of 0 ÷ 0
            Vector3 outwards = l > 0f ? new Vector3(v.X * s.X / l, v.Y, v.Z * s.Y / l) : Vector3.Zero;
            vertex.addMomentum(outwards * (h * wiggleUpStrength) * (r * wiggleAroundStrength));
        }
    }

    /// <summary>Throws every vertex away from a centre; replaces the velocities.</summary>
    public void explodeEffect(Vector3 explodeCenter, float factor, Curve distanceCurve, float distanceFactor)
    {
        foreach (var vertex in _elasticVertices)
        {
            Vector3 d = vertex.currentPosition - explodeCenter;
            float length = d.Length();
            vertex.speed = length > 0f ? d / length * factor * distanceCurve.Evaluate(length * distanceFactor) : Vector3.Zero;
        }
    }

    /// <summary>The live mesh's bounds, recomputed from its current vertices.</summary>
    public Bounds getMeshBounds()
    {
        if (_currentMesh is null) return default;
        _currentMesh.RecalculateBounds();
        return _currentMesh.Bounds;
    }

    public void release()
    {
        float factor = _jellyParams.releaseFactor;
        foreach (var vertex in _elasticVertices) vertex.release(factor);
    }

    /// <summary>Shows the random factors as vertex colours (spring, damp, 0, 1): a visual check for designers.</summary>
    public void updateColors()
    {
        if (_currentMesh is null) return;
        var colors = _currentMesh.Colors;
        int count = Math.Min(colors.Length, _elasticVertices.Length);
        for (int i = 0; i < count; i++)
            colors[i] = new Color(_elasticVertices[i].springFactor, _elasticVertices[i].dampFactor, 0f, 1f);
        _currentMesh.MarkChanged();
    }

    /// <summary>The spring curve at the position error, times the spring factor.</summary>
    public float calculateSpring(float positionError)
    {
        GainTable().Evaluate(positionError, out float spring, out _);
        return spring * _jellyParams._springFactor;
    }

    /// <summary>The damping curve at the position error, times the damping factor.</summary>
    public float calculateDamper(float positionError)
    {
        GainTable().Evaluate(positionError, out _, out float damper);
        return damper * _jellyParams._dampingFactor;
    }

    private BakedCurvePair GainTable()
    {
        if (_gainTable is null || !_gainTable.Bakes(_jellyParams.springCurve, _jellyParams.dampingCurve))
            _gainTable = new BakedCurvePair(_jellyParams.springCurve, _jellyParams.dampingCurve);
        return _gainTable;
    }

    /// <summary>What <see cref="calculateSpring"/> and <see cref="calculateDamper"/> compute, in a form the frame step inlines.</summary>
    private readonly struct TableGains(BakedCurvePair table, float springFactor, float dampingFactor) : ElasticVertex.IGains
    {
        public void evaluate(float positionError, out float spring, out float damper)
        {
            table.Evaluate(positionError, out spring, out damper);
            spring *= springFactor;
            damper *= dampingFactor;
        }
    }

    /// <summary>The curves are read for every vertex every frame: sample them into tables (again when the parameters change).</summary>
    private void BakeCurves()
    {
        if (_pullTable is not null && ReferenceEquals(_pullTable.Source, _jellyParams.pullCurve)
            && _gainTable is not null && _gainTable.Bakes(_jellyParams.springCurve, _jellyParams.dampingCurve)) return;
        Table(ref _pullTable, _jellyParams.pullCurve);
        GainTable();
    }

    private static BakedCurve Table(ref BakedCurve? table, Curve curve)
    {
        if (table is null || !ReferenceEquals(table.Source, curve)) table = new BakedCurve(curve);
        return table;
    }

    /// <summary>Casts the main camera's ray through a screen point (pixels, top-left origin) at the jelly; none without a camera.</summary>
    public Vector3? raycastMesh(Vector2 screenPoint)
    {
        var camera = Camera.Main;
        return camera is null ? null : raycastMesh(camera.ScreenPointToRay(screenPoint));
    }

    /// <summary>
    /// Casts a world ray against the jelly's live shape (its front faces), up to <see cref="RaycastDistance"/>;
    /// the nearest hit point in world coordinates, or none.
    /// </summary>
    public Vector3? raycastMesh(Ray ray)
    {
        var mesh = _currentMesh;
        if (mesh is null) return null;
        // into the jelly's own space; the direction keeps its length there, so the ray parameter is the world distance
        Matrix4x4 toLocal = Transform.WorldToLocalMatrix;
        Vector3 origin = Vector3.Transform(ray.Origin, toLocal);
        Vector3 dir = Vector3.TransformNormal(ray.Direction, toLocal);
        if (dir.LengthSquared() < 1e-20f) return null;
        float t = RaycastLocal(mesh.Vertices, mesh.Triangles, origin, dir, RaycastDistance);
        return t < 0f ? null : ray.GetPoint(t);
    }

    /// <summary>
    /// Nearest front-face hit of the ray origin + dir × t, 0 &lt; t ≤ maxT, or -1. Each vertex is first sorted
    /// by its sides of two planes that contain the ray (a bit each for strictly in front and strictly behind
    /// each plane): a triangle whose corners share a bit lies on one side of a plane, cannot be hit and costs
    /// no more than one test.
    /// </summary>
    private float RaycastLocal(Vector3[] v, int[] tri, Vector3 origin, Vector3 dir, float maxT)
    {
        Vector3 helper = MathF.Abs(dir.X) < 0.6f ? Vector3.UnitX : Vector3.UnitY;
        Vector3 u1 = Vector3.Cross(dir, helper);
        Vector3 u2 = Vector3.Cross(dir, u1);
        var sides = _sides;
        if (sides.Length < v.Length) sides = _sides = new byte[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 w = v[i] - origin;
            float d1 = Vector3.Dot(w, u1), d2 = Vector3.Dot(w, u2);
            // comparisons as 0/1 without branches: the sides change all over the body
            int bits = Unsafe.BitCast<bool, byte>(d1 > 0f) | Unsafe.BitCast<bool, byte>(d1 < 0f) << 1
                | Unsafe.BitCast<bool, byte>(d2 > 0f) << 2 | Unsafe.BitCast<bool, byte>(d2 < 0f) << 3;
            sides[i] = (byte)bits;
        }

        float best = float.PositiveInfinity;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            int a = tri[i], b = tri[i + 1], c = tri[i + 2];
            if ((sides[a] & sides[b] & sides[c]) != 0) continue;

            // Möller–Trumbore, front faces only: with clockwise fronts the face normal is (b - a) x (c - a)
            Vector3 e1 = v[b] - v[a], e2 = v[c] - v[a];
            Vector3 pv = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, pv);
            if (det <= 1e-12f) continue; // seen from behind, or edge-on
            float inv = 1f / det;
            Vector3 tv = origin - v[a];
            float uu = Vector3.Dot(tv, pv) * inv;
            if (uu < 0f || uu > 1f) continue;
            Vector3 qv = Vector3.Cross(tv, e1);
            float vv = Vector3.Dot(dir, qv) * inv;
            if (vv < 0f || uu + vv > 1f) continue;
            float t = Vector3.Dot(e2, qv) * inv;
            if (t > 0f && t <= maxT && t < best) best = t;
        }
        return float.IsPositiveInfinity(best) ? -1f : best;
    }

    /// <summary>Keeps the live mesh's triangles (their indices were checked when they were set) and each vertex's triangles.</summary>
    private void BuildTopology(int[] triangles, int vertexCount)
    {
        _triangles = (int[])triangles.Clone();
        foreach (int index in _triangles)
            if ((uint)index >= (uint)vertexCount) throw new ArgumentException($"[ElasticMesh::init] triangle index {index} is out of range");
        var start = new int[vertexCount + 1];
        foreach (int index in _triangles) start[index + 1]++;
        for (int i = 0; i < vertexCount; i++) start[i + 1] += start[i];
        var fill = start[..vertexCount];
        var adjacent = new int[_triangles.Length];
        for (int i = 0; i < _triangles.Length; i++) adjacent[fill[_triangles[i]]++] = i / 3;
        _adjacencyStart = start;
        _adjacentTriangles = adjacent;
        _faceNormals = new Vector3[_triangles.Length / 3];
        _normalSums = new Vector4[vertexCount];
    }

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

    /// <summary>The face normals of triangles first..end-1 (the normals' first phase on the workers).</summary>
    private void FaceNormals(int first, int end)
    {
        ref Vector3 v0 = ref MemoryMarshal.GetArrayDataReference(_positions);
        ref int t0 = ref MemoryMarshal.GetArrayDataReference(_triangles);
        var faces = _faceNormals.AsSpan(first, end - first);
        for (int f = 0, i = 3 * first; f < faces.Length; f++, i += 3)
        {
            int a = Unsafe.Add(ref t0, i), b = Unsafe.Add(ref t0, i + 1), c = Unsafe.Add(ref t0, i + 2);
            Vector3 pa = Unsafe.Add(ref v0, a);
            faces[f] = Vector3.Cross(Unsafe.Add(ref v0, b) - pa, Unsafe.Add(ref v0, c) - pa);
        }
    }

    /// <summary>
    /// The normals of vertices from..end-1, each the sum of its faces in triangle order: the same additions
    /// in the same order as <see cref="ScatterNormals"/>, so the same bits.
    /// </summary>
    private void GatherNormals(int from, int end)
    {
        var n = _currentMesh!.Normals.AsSpan(from, end - from);
        ref Vector3 f0 = ref MemoryMarshal.GetArrayDataReference(_faceNormals);
        ref int a0 = ref MemoryMarshal.GetArrayDataReference(_adjacentTriangles);
        var start = _adjacencyStart;
        for (int i = 0; i < n.Length; i++)
        {
            Vector3 sum = Vector3.Zero;
            for (int k = start[from + i], last = start[from + i + 1]; k < last; k++) sum += Unsafe.Add(ref f0, Unsafe.Add(ref a0, k));
            n[i] = Normalised(sum);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Normalised(Vector3 x)
    {
        float l2 = x.LengthSquared();
        return l2 > 1e-40f ? x * (1f / MathF.Sqrt(l2)) : Vector3.UnitY;
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
