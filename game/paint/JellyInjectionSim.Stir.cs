using System.Numerics;
using Engine;

public partial class JellyInjectionSim
{
    /// <summary>Seconds over which the flow of a stir dies away after the last one.</summary>
    public const float stirFadeSeconds = 1.2f;

    // the velocity dissipation base a recent stir keeps up (fading to 0 after the last stir)
    private float _stirDisposition;

    /// <summary>
    /// The velocity dissipation base the step uses: the injections' (<see cref="currentVelocityDisposition"/>),
    /// or what a recent <see cref="stir"/> keeps up, whichever lets the fluid flow more.
    /// </summary>
    public float velocityDispositionInUse => MathF.Max(currentVelocityDisposition, _stirDisposition);

    /// <summary>
    /// Whether the dye is one colour all over, as <see cref="clearColor"/> leaves it (until the next
    /// injection): stirring it would show nothing.
    /// </summary>
    public bool dyeIsPlain { get; private set; }

    /// <summary>Whether a stir still keeps the fluid flowing.</summary>
    public bool isStirred => _stirDisposition > 0f;

    /// <summary>
    /// Pushes the fluid (not the dye) by <paramref name="push"/> around <paramref name="point"/> (texture
    /// coordinates) in a Gaussian blob <paramref name="radius"/> wide, and keeps the fluid flowing at the
    /// configured dissipation until <see cref="stirFadeSeconds"/> after the last stir, when it comes to rest
    /// again. It leaves the injections' own start and stop alone.
    /// </summary>
    public void stir(Vector2 point, Vector2 push, float radius)
    {
        if (smat is null || velocity is null || !(radius > 0f) || push == Vector2.Zero) return;
        if (!float.IsFinite(push.X) || !float.IsFinite(push.Y) || !float.IsFinite(point.X) || !float.IsFinite(point.Y)) return;
        _stirDisposition = Settings.velocityDissipation;
        fieldsChanged();
        if (_cpu is { } cpu)
        {
            splatVelocityOnProcessor(cpu, point, push, radius);
            return;
        }
        var previousTarget = Graphics.ActiveRenderTarget;
        smat.SetTexture("uTarget", velocity.Get());
        smat.SetFloat("aspectRatio", 1f);
        smat.SetVector("targetPoint", new Vector4(point, 0f, 0f));
        smat.SetVector("color", new Vector4(push, 0f, 0f));
        smat.SetFloat("radius", radius);
        velocity.Swap();
        render(passSplat, velocity.Get());
        Graphics.SetRenderTarget(previousTarget);
    }

    /// <summary>One step's worth of the stir's fade.</summary>
    private void fadeStir()
    {
        if (_stirDisposition <= 0f) return;
        _stirDisposition = MathF.Max(0f, _stirDisposition - Settings.velocityDissipation * fixedTimeStep / stirFadeSeconds);
    }
}
