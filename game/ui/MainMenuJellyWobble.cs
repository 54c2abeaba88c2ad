using System.Numerics;
using Engine;

/// <summary>
/// The menu's jelly sways gently on its plate and breathes with a soft squash and stretch; a poke (a press
/// on the jelly that the interface did not take) sets it wobbling like a struck jelly, leaning away from
/// the finger, and the wobble dies out over about two seconds.
/// </summary>
public sealed class MainMenuJellyWobble : Behaviour
{
    public float _swayDegrees = 10f;
    public float _swaysPerSecond = 0.08f;
    public float _squash = 0.03f;
    public float _breathsPerSecond = 0.6f;

    /// <summary>The squash a poke gives, the wobble's frequency (Hz) and how fast it dies out (1/s).</summary>
    public float _pokeSquash = 0.16f;
    public float _pokeFrequency = 3.4f;
    public float _pokeDamping = 2.4f;
    public float _pokeLeanDegrees = 7f;

    /// <summary>Direction of the lean, from the poke away from the centre (world x, z).</summary>
    private Vector2 _leanAway;
    private float _pokeAge = float.PositiveInfinity;

    /// <summary>How strongly the jelly still wobbles from the last poke (0 when at rest).</summary>
    public float pokeEnvelope => float.IsFinite(_pokeAge) ? MathF.Exp(-_pokeAge * _pokeDamping) : 0f;

    /// <summary>Sets the jelly wobbling as if poked at a world point.</summary>
    public void poke(Vector3 at)
    {
        var away = new Vector2(at.X - Transform.Position.X, at.Z - Transform.Position.Z);
        _leanAway = away.LengthSquared() > 1e-6f ? Vector2.Normalize(away) : Vector2.Zero;
        _pokeAge = 0f;
    }

    protected override void Update()
    {
        if (Input.PointerDown && hitAt(Input.PointerPosition) is { } point) poke(point);
        if (float.IsFinite(_pokeAge)) _pokeAge += Time.UnscaledDeltaTime;

        float t = Time.RealTime;
        float wobble = float.IsFinite(_pokeAge) ? pokeEnvelope * MathF.Sin(_pokeAge * MathF.Tau * _pokeFrequency) : 0f;
        float s = MathF.Sin(t * MathF.Tau * _breathsPerSecond) * _squash + wobble * _pokeSquash;
        float yaw = MathF.Sin(t * MathF.Tau * _swaysPerSecond) * _swayDegrees;
        float lean = wobble * _pokeLeanDegrees;
        Transform.EulerAngles = new Vector3(lean * _leanAway.Y, yaw, -lean * _leanAway.X);
        Transform.LocalScale = new Vector3(1f + s * 0.5f, 1f - s, 1f + s * 0.5f);
    }

    /// <summary>Where a screen point (pixels, origin top-left) meets the jelly's box; null when it misses.</summary>
    private Vector3? hitAt(Vector2 screen)
    {
        var camera = Camera.Main;
        var mesh = GetComponent<MeshFilter>()?.SharedMesh;
        if (camera is null || mesh is null) return null;
        var ray = camera.ScreenPointToRay(screen);
        var local = mesh.Bounds;
        // the box in world space, unturned: the sway is small and the box is only a target for the finger
        var box = new Bounds(Transform.Position + local.Center, local.Size);
        return box.IntersectRay(ray, out var distance) ? ray.GetPoint(distance) : null;
    }
}
