using System.Numerics;
using Engine;

/// <summary>
/// Development key: pressing it drops a few blobs of candy-coloured dye into the jelly with a push each,
/// and while it is held the demonstration stirrer swirls them through the jelly.
/// </summary>
public sealed class DyeStirKey : Behaviour
{
    public JellyInjectionSim? _sim;
    public Key _key = Key.D;
    public int _blobs = 6;
    public float _blobScale = 1.6f;
    public float _push = 300f;

    private static readonly Color[] Palette =
    {
        new(0.98f, 0.85f, 0.25f), new(0.3f, 0.75f, 0.98f), new(0.55f, 0.9f, 0.45f),
        new(0.75f, 0.45f, 0.95f), new(1f, 1f, 1f), new(1f, 0.55f, 0.2f),
    };

    protected override void Update()
    {
        if (_sim == null) return;
        if (Input.GetKeyDown(_key)) dropBlobs();
        bool held = Input.GetKey(_key);
        _sim.Settings._demoMode = held;
        // the fluid flows while the key is held; letting go lets it come to rest like any other injection
        if (held) _sim.startInjecting();
    }

    /// <summary>Stamps the blobs around the middle of the jelly, each pushed sideways.</summary>
    public void dropBlobs()
    {
        if (_sim == null) return;
        for (int i = 0; i < _blobs; i++)
        {
            float angle = Rng.Range(0f, MathF.PI * 2f);
            var uv = new Vector2(0.5f, 0.5f) + 0.18f * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var push = _push * new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle)); // around the middle
            _sim.inject(uv, _blobScale, Palette[Rng.Range(0, Palette.Length)], push, JellyInjectionSimBuilder.softStamp);
        }
    }
}
