using System.Numerics;

namespace Engine.Particles;

/// <summary>
/// CPU particles drawn as camera-facing quads in one draw call per system. The settings are public fields
/// (templates set them from data): a cycle of <see cref="Duration"/> seconds, looping or not, in which
/// particles are emitted at <see cref="RateOverTime"/> per second and by <see cref="Bursts"/> at their
/// times; each starts with a lifetime, speed, size, rotation and colour drawn from its range (x = low,
/// y = high, both ends included; the colour between <see cref="StartColor"/> and <see cref="StartColorB"/>),
/// from the <see cref="Shape"/>, then falls with gravity, slows with drag, and is sized and tinted over its
/// life by <see cref="SizeOverLifetime"/> and <see cref="ColorOverLifetime"/>.
/// Particles live in a pool of <see cref="MaxParticles"/> made when the system first emits or steps
/// (or when that number changes): emitting more than fit drops the extra, and a running system allocates nothing per frame.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>The renderer draws meshes of at most 65536 vertices, four per particle.</summary>
    public const int ParticleLimit = GpuMesh.MaxVertices / 4;

    public float Duration = 5f;
    public bool Looping = true;
    public bool PlayOnAwake = true;
    public int MaxParticles = 1000;

    public Vector2 StartLifetime = new(5f, 5f);
    public Vector2 StartSpeed = new(5f, 5f);
    public Vector2 StartSize = new(1f, 1f);
    /// <summary>Degrees around the view axis.</summary>
    public Vector2 StartRotation = Vector2.Zero;
    /// <summary>Degrees per second.</summary>
    public Vector2 RotationSpeed = Vector2.Zero;
    public Color StartColor = Color.White;
    /// <summary>The other end of the start colour's range; each particle takes a random blend of the two.</summary>
    public Color StartColorB = Color.White;

    /// <summary>Share of <see cref="Physics.Gravity"/> that pulls the particles.</summary>
    public float GravityModifier;
    /// <summary>Share of its speed that a particle loses per second (0: none).</summary>
    public float Drag;

    public float RateOverTime = 10f;
    public ParticleBurst[] Bursts = Array.Empty<ParticleBurst>();

    public ParticleShape Shape = ParticleShape.Cone;
    public float ShapeRadius = 1f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle = 25f;

    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;

    /// <summary>Multiplies the start size over the normalised age (none: 1).</summary>
    public Curve? SizeOverLifetime;
    /// <summary>Multiplies the start colour over the normalised age (none: white).</summary>
    public Gradient? ColorOverLifetime;

    /// <summary>Additive (glows) or alpha blending; opaque and premultiplied draw as given.</summary>
    public BlendMode Blending = BlendMode.Additive;
    /// <summary>The sprite of every quad (none: <see cref="ParticleSprites.SoftRound"/>).</summary>
    public Texture? Texture;

    /// <summary>While set, frames do not advance the system (it keeps drawing as it is); <see cref="Simulate"/> still does.</summary>
    public bool Paused;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _emitCarry;
    private bool _playing;
    private bool _emitting;
    private bool[] _burstFired = Array.Empty<bool>();

    private readonly Mesh _mesh = new("Particles");
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _offsets = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int _quadsWritten;
    private float[] _distance = Array.Empty<float>();
    private Bounds _localBounds;
    private Material? _ownMaterial;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>From <see cref="Play"/> until it is stopped, or, when not looping, until its cycle ended and its last particle died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Still emitting in the current cycle.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Playing or still showing particles.</summary>
    public bool IsShowing => _playing || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _time;

    /// <summary>The live particles (read-only view for tests and tools).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The batch of quads drawn: four vertices per pool slot, the unused ones collapsed to nothing.</summary>
    public Mesh Mesh => _mesh;

    protected override void Awake()
    {
        // the pool is made when the system first emits or steps: a system made in code wakes (and may start
        // playing) as it is added, before its MaxParticles is set, and a pool of the default size would be thrown away
        EnsureOwnMaterial();
        if (PlayOnAwake) Play();
    }

    private void EnsureOwnMaterial()
    {
        var shader = Shader.Find("particle");
        if (shader is not null && SharedMaterial is null)
        {
            _ownMaterial = new Material(shader)
            {
                Name = "Particles",
                Cull = CullMode.Off,
                ZWrite = false,
                Blend = Blending,
                RenderQueue = Material.TransparentQueue,
            };
            SharedMaterial = _ownMaterial;
        }
    }

    /// <summary>
    /// Makes now what the system's first frames would: its own material and the pool of
    /// <see cref="MaxParticles"/> (with its batch on the device when there is one), so a system made
    /// ahead allocates nothing when it first plays. Emits nothing and draws nothing from the random source.
    /// </summary>
    public void Prepare()
    {
        EnsureOwnMaterial();
        EnsureCapacity();
        if (Graphics.IsReady) Graphics.UploadMesh(_mesh);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RenderSystem.EnsureRegistered();
    }

    /// <summary>
    /// Starts emitting from the beginning of a cycle; a system that is still emitting goes on, one that
    /// was stopped or whose cycle ended starts a new one (its live particles stay).
    /// </summary>
    public void Play()
    {
        if (_emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitCarry = 0f;
        Array.Clear(_burstFired);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them too.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle at once (playing goes on).</summary>
    public void Clear()
    {
        _count = 0;
        WriteMesh();
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not (as many as the pool still holds).</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        if (count <= 0) return;
        var pose = EmitPose();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(pose);
        WriteMesh();
    }

    /// <summary>Advances the system by a given time (what every frame does with the frame time).</summary>
    public void Simulate(float dt)
    {
        EnsureCapacity();
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        Age(dt);
        if (_emitting) EmitOver(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
        WriteMesh();
    }

    protected override void Update()
    {
        if (!Paused) Simulate(Time.DeltaTime);
    }

    private void EnsureCapacity()
    {
        int n = Math.Clamp(MaxParticles, 0, ParticleLimit);
        if (_particles.Length == n) return;
        var old = _particles;
        _particles = new Particle[n];
        _count = Math.Min(_count, n);
        Array.Copy(old, _particles, _count);
        _vertices = new Vector3[n * 4];
        _offsets = new Vector3[n * 4];
        _uv = new Vector2[n * 4];
        _colors = new Color[n * 4];
        _distance = new float[n];
        for (int i = 0; i < n; i++)
        {
            _uv[i * 4] = new Vector2(0f, 0f);
            _uv[i * 4 + 1] = new Vector2(1f, 0f);
            _uv[i * 4 + 2] = new Vector2(1f, 1f);
            _uv[i * 4 + 3] = new Vector2(0f, 1f);
        }
        var tris = new int[n * 6];
        for (int i = 0; i < n; i++)
        {
            int v = i * 4, t = i * 6;
            tris[t] = v; tris[t + 1] = v + 1; tris[t + 2] = v + 2;
            tris[t + 3] = v; tris[t + 4] = v + 2; tris[t + 5] = v + 3;
        }
        _mesh.Triangles = Array.Empty<int>();
        _mesh.Vertices = _vertices;
        _mesh.Normals = _offsets;
        _mesh.UV = _uv;
        _mesh.Colors = _colors;
        _mesh.Triangles = tris;
        _quadsWritten = n;
    }

    private void Age(float dt)
    {
        var gravity = Physics.Gravity * GravityModifier;
        if (SimulationSpace == ParticleSimulationSpace.Local && GameObjectOrNull is not null)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // order does not matter to additive or soft sprites: the last one takes the slot
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.RotationSpeed * dt;
            i++;
        }
    }

    private void EmitOver(float dt)
    {
        float duration = MathF.Max(Duration, 1e-3f);
        if (_burstFired.Length != Bursts.Length) _burstFired = new bool[Bursts.Length];
        var pose = EmitPose();
        float from = _time;
        float remaining = dt;
        // a long frame may cross several cycle ends; each crossing fires the bursts left in that cycle
        for (int guard = 0; guard < 64; guard++)
        {
            float to = from + remaining;
            bool cycleEnds = to >= duration;
            float end = cycleEnds ? duration : to;
            FireBursts(from, end, cycleEnds, pose);
            float rateTime = end - from;
            _emitCarry += MathF.Max(0f, RateOverTime) * rateTime;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            for (int k = 0; k < n && _count < _particles.Length; k++) Spawn(pose);
            if (!cycleEnds)
            {
                _time = to;
                return;
            }
            remaining = to - duration;
            if (!Looping)
            {
                _time = duration;
                _emitting = false;
                return;
            }
            Array.Clear(_burstFired);
            from = 0f;
            if (remaining <= 0f)
            {
                _time = 0f;
                return;
            }
        }
        _time = 0f;
    }

    private void FireBursts(float from, float to, bool toCycleEnd, Matrix4x4 pose)
    {
        for (int b = 0; b < Bursts.Length; b++)
        {
            if (_burstFired[b]) continue;
            float t = Bursts[b].Time;
            bool inside = t >= from && (t < to || (toCycleEnd && t <= to));
            if (!inside) continue;
            _burstFired[b] = true;
            for (int k = 0; k < Bursts[b].Count && _count < _particles.Length; k++) Spawn(pose);
        }
    }

    /// <summary>Local to simulation space: the object's pose for world simulation, identity for local.</summary>
    private Matrix4x4 EmitPose() =>
        SimulationSpace == ParticleSimulationSpace.World && GameObjectOrNull is not null ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    private void Spawn(Matrix4x4 pose)
    {
        ShapePoint(out var pos, out var dir);
        ref var p = ref _particles[_count++];
        p.Position = Vector3.Transform(pos, pose);
        var worldDir = Vector3.TransformNormal(dir, pose);
        float len = worldDir.Length();
        if (len > 1e-6f) worldDir /= len;
        p.Velocity = worldDir * Pick(StartSpeed);
        p.Lifetime = MathF.Max(Pick(StartLifetime), 1e-4f);
        p.Age = 0f;
        p.StartSize = MathF.Max(0f, Pick(StartSize));
        p.Rotation = Pick(StartRotation);
        p.RotationSpeed = Pick(RotationSpeed);
        p.StartColor = Color.Lerp(StartColor, StartColorB, Rng.Value);
    }

    private static float Pick(Vector2 range) => range.X == range.Y ? range.X : Rng.Range(range.X, range.Y);

    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        float radius = MathF.Max(0f, ShapeRadius);
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                dir = Rng.OnUnitSphere;
                if (Shape == ParticleShape.Hemisphere) dir.Y = MathF.Abs(dir.Y);
                pos = dir * radius * MathF.Cbrt(Rng.Value);
                break;
            }
            case ParticleShape.Cone:
            {
                var d = Rng.InsideUnitCircle;
                pos = new Vector3(d.X, 0f, d.Y) * radius;
                float r = d.Length();
                float tilt = Math.Clamp(ConeAngle, 0f, 90f) * Mathf.Deg2Rad * r;
                var outward = r > 1e-6f ? new Vector3(d.X / r, 0f, d.Y / r) : Vector3.Zero;
                dir = Vector3.UnitY * MathF.Cos(tilt) + outward * MathF.Sin(tilt);
                break;
            }
            default:
                pos = Vector3.Zero;
                dir = Rng.OnUnitSphere;
                break;
        }
    }

    /// <summary>Writes the live particles as quads (centre in every corner, the corner's offset in the normal) and their bounds.</summary>
    private void WriteMesh()
    {
        int n = _count;
        if (n == 0 && _quadsWritten == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        SortForBlending(n);
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref _particles[i];
            float life = p.NormalizedAge;
            float size = p.StartSize * (SizeOverLifetime is null || SizeOverLifetime.Length == 0 ? 1f : SizeOverLifetime.Evaluate(life));
            var color = ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(life);
            float half = size * 0.5f;
            float rad = p.Rotation * Mathf.Deg2Rad;
            float c = MathF.Cos(rad) * half, s = MathF.Sin(rad) * half;
            // corners (-1,-1), (1,-1), (1,1), (-1,1) turned by the rotation
            int v = i * 4;
            _offsets[v] = new Vector3(-c + s, -s - c, 0f);
            _offsets[v + 1] = new Vector3(c + s, s - c, 0f);
            _offsets[v + 2] = new Vector3(c - s, s + c, 0f);
            _offsets[v + 3] = new Vector3(-c - s, -s + c, 0f);
            for (int k = 0; k < 4; k++)
            {
                _vertices[v + k] = p.Position;
                _colors[v + k] = color;
            }
            min = Vector3.Min(min, p.Position - new Vector3(half));
            max = Vector3.Max(max, p.Position + new Vector3(half));
        }
        // slots that held a quad last time collapse to a point: nothing is drawn there
        for (int i = n * 4; i < _quadsWritten * 4; i++)
        {
            _vertices[i] = Vector3.Zero;
            _offsets[i] = Vector3.Zero;
        }
        _quadsWritten = n;
        _localBounds = n == 0 ? default : Bounds.FromMinMax(min, max);
        _mesh.Bounds = _localBounds;
        _mesh.MarkChanged();
    }

    /// <summary>
    /// For alpha blending the particles are kept farthest from the main camera first, so nearer ones cover
    /// farther ones; additive blending needs no order.
    /// </summary>
    private void SortForBlending(int n)
    {
        if (Blending != BlendMode.Alpha || n < 2 || Camera.Main is not { } cam) return;
        var eye = cam.Transform.Position;
        if (SimulationSpace == ParticleSimulationSpace.Local && GameObjectOrNull is not null) eye = Transform.InverseTransformPoint(eye);
        for (int i = 0; i < n; i++) _distance[i] = Vector3.DistanceSquared(_particles[i].Position, eye);
        // insertion sort in place: from one frame to the next the order hardly changes
        for (int i = 1; i < n; i++)
        {
            var p = _particles[i];
            float d = _distance[i];
            int j = i - 1;
            while (j >= 0 && _distance[j] < d)
            {
                _particles[j + 1] = _particles[j];
                _distance[j + 1] = _distance[j];
                j--;
            }
            _particles[j + 1] = p;
            _distance[j + 1] = d;
        }
    }

    public override Bounds Bounds =>
        SimulationSpace == ParticleSimulationSpace.World ? _localBounds : MeshRenderer.TransformBounds(_localBounds, Transform.LocalToWorldMatrix);

    internal override void Draw(Material material)
    {
        if (_count == 0) return;
        // a material of the particle shader (this system's own, or a renderer copy of it) follows the
        // system's blending and sprite
        if (_ownMaterial is not null && ReferenceEquals(material.Shader, _ownMaterial.Shader))
        {
            material.Blend = Blending;
            if (Texture is not null || material.GetTexture("_BaseMap") is null) material.MainTexture = Texture ?? ParticleSprites.SoftRound;
        }
        var model = SimulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        Graphics.DrawMesh(_mesh, model, material);
    }
}
