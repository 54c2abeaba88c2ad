using System.Numerics;
using Engine;
using Engine.Tweening;

/// <summary>
/// The dye inside the jelly: a two-dimensional fluid on the graphics device. A velocity field and a dye
/// field ("density") live in half-float render textures and advance once per frame by a fixed chain of
/// full-screen passes in the stable-fluids manner (curl, vorticity confinement, divergence, pressure decay,
/// Jacobi pressure iterations, gradient subtraction, then advection of the velocity and of the dye).
/// Tools put dye and motion in by drawing a stamp mesh straight into the current velocity and dye
/// textures (<see cref="inject"/>). The dye texture is the jelly's colour map: texel (u, v) colours the
/// part of the jelly whose texture coordinates are (u, v).
/// The simulation never stops; what injecting switches is the velocity dissipation
/// (<see cref="startInjecting"/> / <see cref="stopInjecting"/>).
/// </summary>
public partial class JellyInjectionSim : Behaviour
{
    /// <summary>1/e: every dissipation base is raised to this power before use.</summary>
    public const float e_rcp = 0.3678794503211975f;

    /// <summary>The time step of one frame at time scale 1 (the step does not follow the frame's duration).</summary>
    public const float fixedTimeStep = 0.016f;

    /// <summary>Side of the square the texture coordinates span in the stamp object's parent frame.</summary>
    public const float stampSpaceSize = 10f;

    public JellyInjectionSettings Settings = new();
    /// <summary>The simulation shader with the passes "SPLAT", "ADVECTION", "DIVERGENCE", "CURL", "VORTICITY", "PRESSURE", "GRADIENT_SUBTRACT", "CLEAR".</summary>
    public Shader? NavierStokesSimShader;
    /// <summary>The stamp camera: never renders by itself; its projection and placement put stamps into the textures.</summary>
    public Camera? CustomVelocityRenderer;
    /// <summary>The stamp material (uniforms "_Velocity", "_DensityColor", "_EmmitDensity", "_Density"; its first pass draws the stamp).</summary>
    public Material? ObjectVelocityMaterial;
    /// <summary>Gets the field chosen by the settings' output layer as its texture "_MainTexture" every frame.</summary>
    public Material? outputMaterial;
    /// <summary>The stamp object: its mesh is the default stamp shape; every injection places and scales it.</summary>
    public GameObject? ObjectToDraw;

    /// <summary>The dye (RGBA); its current texture is the jelly's colour map. Made at start.</summary>
    public RenderTextureDoubleBuffered? density;
    /// <summary>The velocity in texels of the velocity grid per unit of time (RG). Made at start.</summary>
    public RenderTextureDoubleBuffered? velocity;
    public RenderTextureDoubleBuffered? pressure;
    /// <summary>The simulation material on <see cref="NavierStokesSimShader"/>, made at start and owned by this component.</summary>
    public Material? smat;
    /// <summary>The velocity fade-out started by <see cref="stopInjecting"/> (kept after it ends).</summary>
    public Tween? stopInjectTween;
    private Action<float>? _setVelocityDisposition;
    public RenderTexture? divergence;
    public RenderTexture? curl;
    /// <summary>The velocity dissipation base in use this frame (0 before the first <see cref="startInjecting"/>).</summary>
    public float currentVelocityDisposition;

    public int passSplat = -1, passAdvection = -1, passDivergence = -1, passCurl = -1,
        passVorticity = -1, passPressure = -1, passGradientSubtract = -1, passClear = -1;

    /// <summary>
    /// Passes that do two steps in one when the shader has them (-1: it has not): "CURL_VORTICITY" (the
    /// curl taken inside the vorticity pass; not used while the curl field is the output) and
    /// "CLEAR_PRESSURE" (the decay inside the first pressure iteration; with at least one iteration).
    /// Same results up to the rounding of the half-float field in between.
    /// </summary>
    public int passCurlVorticity = -1, passClearPressure = -1;

    /// <summary>Whether the step uses the two-in-one passes that the shader offers (on by default).</summary>
    public bool useCombinedPasses = true;

    /// <summary>Position and target of the demonstration splat, in texture coordinates.</summary>
    public Vector2 objectPos = Vector2.Zero;
    public Vector2 objectTarget = Vector2.One;

    // What is known of the fields without reading them back: the velocity is zero in every texel; the
    // pressure is zero in every texel; the whole state is a fixed point of the frame step (the step would
    // give back exactly what is there), so a step can be left out with the same result.
    private bool _velocityZero = true, _pressureZero = true, _atRest = true;
    // a fixed point found by reading the fields back holds only for the parameters it was found with
    private (float dt, float k, float pressure, int iterations, float velocity) _restParameters;
    private bool _restNeedsSameParameters;
    // the read-back check of a fixed point: the fields after one step, compared with those after the next
    private float[]?[]? _restProbe;
    private float[]?[]? _restProbeNext;
    private bool _probeArmed;
    private int _stepsSinceProbe;

    /// <summary>
    /// Steps without injections between two read-back checks of whether the fields have come to rest. The
    /// check reads three textures after two steps in a row, which waits for the device: rare enough that
    /// those two frames stay out of the 99th percentile.
    /// </summary>
    public const int restProbeInterval = 240;

    /// <summary>
    /// True when the fields are known to be at rest: no velocity anywhere, or a state that the step gives
    /// back unchanged, with the dye kept in full (dissipation 1) and no stirrer. The frame step is left out
    /// then, since it would write the same values. An injection with velocity, the stirrer, or
    /// <see cref="fieldsChanged"/> ends the rest.
    /// </summary>
    public bool isAtRest => _atRest && canRest && (!_restNeedsSameParameters || _restParameters == currentParameters);

    /// <summary>Frame steps left out because the fields were at rest (diagnostics).</summary>
    public long skippedSteps { get; private set; }

    /// <summary>
    /// Tells the simulation that its textures were written from outside (a fill, a blit): what it knew
    /// about their rest no longer holds, and the next steps run in full. On the processor path the fields
    /// live in <see cref="processorFields"/> and the textures are only their upload: writes into the
    /// textures are not read back.
    /// </summary>
    public void fieldsChanged()
    {
        _velocityZero = _pressureZero = _atRest = false;
        _probeArmed = false;
        _stepsSinceProbe = 0;
    }

    private bool canRest => !Settings.demoMode && dissipationFactor(Settings.densityDissipation) == 1f;

    private (float, float, float, int, float) currentParameters =>
        (deltaTime, Settings.vorticity, dissipationFactor(Settings.pressureDissipation), Settings.pressureIterations, dissipationFactor(velocityDispositionInUse));

    /// <summary>The texture that holds the current dye colours (none before start).</summary>
    public RenderTexture? injectionTexture => density?.Get();

    /// <summary>Whether the textures, the material and the pass indices exist.</summary>
    public bool isStarted => smat is not null;

    /// <summary>The time step of one frame: the settings' time scale × 0.016.</summary>
    public float deltaTime => Settings.timeScale * fixedTimeStep;

    /// <summary>The per-frame factor of a dissipation base: base ^ (1/e) (0.9 gives 0.9620, 1 gives 1, 0 gives 0).</summary>
    public static float dissipationFactor(float dissipationBase) => MathF.Pow(dissipationBase, e_rcp);

    /// <summary>Texture range 0..1 to -1..1.</summary>
    public static Vector2 StrechtToFullRange(Vector2 v) => new(2f * v.X - 1f, 2f * v.Y - 1f);

    /// <summary>-1..1 to texture range 0..1.</summary>
    public static Vector2 StrechtToLimitedRange(Vector2 v) => new(0.5f * v.X + 0.5f, 0.5f * v.Y + 0.5f);

    protected override void Start()
    {
        if (NavierStokesSimShader is null) throw new InvalidOperationException("[JellyInjectionSim::Start] NavierStokesSimShader is not set");
        Settings ??= new JellyInjectionSettings();
        var s = Settings;
        int sim = s.simulationRes;
        chooseStepPath();
        // the processor path only uploads its fields: plain textures, which the jelly samples without waiting
        bool uploaded = _cpu is not null;
        density = new RenderTextureDoubleBuffered(s.dyeRes, s.dyeRes, 0, RenderTextureFormat.ARGBHalf, "density", uploaded);
        velocity = new RenderTextureDoubleBuffered(sim, sim, 0, RenderTextureFormat.RGHalf, "velocity", uploaded);
        divergence = RenderTextureDoubleBuffered.Make(sim, sim, 0, RenderTextureFormat.RHalf, "divergence", uploaded);
        curl = RenderTextureDoubleBuffered.Make(sim, sim, 0, RenderTextureFormat.RHalf, "curl", uploaded);
        pressure = new RenderTextureDoubleBuffered(sim, sim, 0, RenderTextureFormat.RHalf, "pressure", uploaded);
        smat = new Material(NavierStokesSimShader) { Name = "NavierStokesSim" };

        passSplat = findPass("SPLAT");
        passAdvection = findPass("ADVECTION");
        passDivergence = findPass("DIVERGENCE");
        passCurl = findPass("CURL");
        passVorticity = findPass("VORTICITY");
        passPressure = findPass("PRESSURE");
        passGradientSubtract = findPass("GRADIENT_SUBTRACT");
        passClear = findPass("CLEAR");
        passCurlVorticity = NavierStokesSimShader.FindPass("CURL_VORTICITY");
        passClearPressure = NavierStokesSimShader.FindPass("CLEAR_PRESSURE");

        prepareDevice();
    }

    private int findPass(string name)
    {
        int index = NavierStokesSimShader!.FindPass(name);
        if (index < 0) Log.Error($"[JellyInjectionSim::Start] The shader '{NavierStokesSimShader.Name}' has no pass \"{name}\"");
        return index;
    }

    /// <summary>
    /// Compiles the passes and uploads the stamp mesh now, so that the frames after start make nothing on
    /// the device. The processor path draws neither passes nor stamps: its start compiles none of them
    /// (on software GL each pass costs a compile of its own).
    /// </summary>
    private void prepareDevice()
    {
        if (!Graphics.IsReady) return;
        if (_cpu is not null)
        {
            if (outputMaterial is { } shown) _ = shown.Shader.IsSupported;
            return;
        }
        if (!NavierStokesSimShader!.IsSupported) Log.Error($"[JellyInjectionSim::Start] The shader '{NavierStokesSimShader.Name}' does not compile on this device");
        if (ObjectVelocityMaterial is { } stamp && !stamp.Shader.IsSupported) Log.Error($"[JellyInjectionSim::Start] The stamp shader '{stamp.Shader.Name}' does not compile on this device");
        if (outputMaterial is { } output) _ = output.Shader.IsSupported;
        if (ObjectToDraw?.GetComponent<MeshFilter>()?.SharedMesh is { } mesh) Graphics.UploadMesh(mesh);
        Graphics.UploadMesh(JellyInjectionSimBuilder.softStamp);
    }

    protected override void Update() => step();

    /// <summary>One frame of the fluid (the engine runs it every frame): the passes in their fixed order, then the output.</summary>
    public void step()
    {
        if (smat is null || velocity is null || density is null || pressure is null || divergence is null || curl is null) return;
        if (isAtRest)
        {
            // the passes would write what is there already: only the output is handed on
            skippedSteps++;
            uploadFields();
            showOutput();
            return;
        }
        if (_cpu is { } cpu)
        {
            stepOnProcessor(cpu);
            showOutput();
            return;
        }
        bool velocityWasZero = _velocityZero, pressureWasZero = _pressureZero;
        var s = Settings;
        float k = s.vorticity;
        float dt = deltaTime;
        var previousTarget = Graphics.ActiveRenderTarget;

        if (s.demoMode) Splat();

        var velocityTexel = texelSize(velocity.width);
        if (useCombinedPasses && passCurlVorticity >= 0 && s.outputLayer != NavierStokeOutputLayers.curl)
        {
            // vorticity confinement with the curl taken in the same pass
            smat.SetVector("texelSize", velocityTexel);
            smat.SetTexture("uVelocity", velocity.Get());
            smat.SetFloat("curl", k);
            smat.SetFloat("dt", dt);
            velocity.Swap();
            render(passCurlVorticity, velocity.Get());
        }
        else
        {
            // curl of the velocity
            smat.SetTexture("uVelocity", velocity.Get());
            smat.SetVector("texelSize", velocityTexel);
            render(passCurl, curl);

            // vorticity confinement
            smat.SetVector("texelSize", velocityTexel);
            smat.SetTexture("uVelocity", velocity.Get());
            smat.SetTexture("uCurl", curl);
            smat.SetFloat("curl", k);
            smat.SetFloat("dt", dt);
            velocity.Swap();
            render(passVorticity, velocity.Get());
        }

        // divergence
        smat.SetVector("texelSize", texelSize(divergence.Width));
        smat.SetTexture("uVelocity", velocity.Get());
        render(passDivergence, divergence);

        var pressureTexel = texelSize(pressure.A.Width);
        int iterations = s.pressureIterations, first = 0;
        if (useCombinedPasses && passClearPressure >= 0 && iterations > 0)
        {
            // pressure decay and the first iteration of the solve
            smat.SetVector("texelSize", pressureTexel);
            smat.SetTexture("uDivergence", divergence);
            smat.SetTexture("uPressure", pressure.Get());
            smat.SetFloat("value", dissipationFactor(s.pressureDissipation));
            pressure.Swap();
            render(passClearPressure, pressure.Get());
            first = 1;
        }
        else
        {
            // pressure decay
            smat.SetVector("texelSize", pressureTexel);
            smat.SetTexture("uTexture", pressure.Get());
            smat.SetFloat("value", dissipationFactor(s.pressureDissipation));
            pressure.Swap();
            render(passClear, pressure.Get());
        }

        // pressure solve
        smat.SetVector("texelSize", pressureTexel);
        smat.SetTexture("uDivergence", divergence);
        smat.SetTexture("uPressure", pressure.Get());
        for (int i = first; i < iterations; i++)
        {
            smat.SetTexture("uPressure", pressure.Get());
            pressure.Swap();
            render(passPressure, pressure.Get());
        }

        // projection: subtract the pressure gradient
        smat.SetVector("texelSize", pressureTexel);
        smat.SetTexture("uVelocity", velocity.Get());
        smat.SetTexture("uPressure", pressure.Get());
        velocity.Swap();
        render(passGradientSubtract, velocity.Get());

        // velocity advection
        smat.SetVector("texelSize", texelSize(velocity.width));
        smat.SetTexture("uVelocity", velocity.Get());
        smat.SetTexture("uSource", velocity.Get());
        smat.SetFloat("dt", dt);
        smat.SetFloat("dissipation", dissipationFactor(velocityDispositionInUse));
        velocity.Swap();
        render(passAdvection, velocity.Get());

        // dye advection, on the velocity grid's texel size whatever the dye's resolution
        smat.SetVector("texelSize", texelSize(velocity.width));
        smat.SetTexture("uVelocity", velocity.Get());
        smat.SetTexture("uSource", density.Get());
        smat.SetFloat("dissipation", dissipationFactor(s.densityDissipation));
        density.Swap();
        render(passAdvection, density.Get());

        Graphics.SetRenderTarget(previousTarget);
        afterStep(velocityWasZero, pressureWasZero);
        showOutput();
    }

    /// <summary>What the step just run leaves known about the fields.</summary>
    private void afterStep(bool velocityWasZero, bool pressureWasZero)
    {
        float usedDisposition = velocityDispositionInUse;
        fadeStir();
        // zero velocity and pressure stay zero (no curl, no divergence, nothing to decay or to move); an
        // advection with the dissipation factor 0 writes zero velocity whatever it reads
        bool stillFluid = velocityWasZero && pressureWasZero && !Settings.demoMode;
        _pressureZero = stillFluid;
        _velocityZero = stillFluid || dissipationFactor(usedDisposition) == 0f;
        if (_velocityZero && _pressureZero)
        {
            // the dye advected by no velocity is read where it is: unchanged when it keeps in full
            _atRest = true;
            _restNeedsSameParameters = false;
            return;
        }
        probeRest();
    }

    /// <summary>
    /// After <see cref="restProbeInterval"/> steps without injections, the fields after one step are read
    /// back and compared with those after the next: when they are the same, the state is a fixed point of
    /// the step (for the same parameters) and the following steps are left out.
    /// </summary>
    private void probeRest()
    {
        if (!canRest || !Graphics.IsReady)
        {
            _probeArmed = false;
            return;
        }
        if (_probeArmed)
        {
            _probeArmed = false;
            _restProbeNext = readFields(_restProbeNext);
            if (_restProbeNext is not null && _restProbe is not null && sameFields(_restProbe, _restProbeNext) && _restParameters == currentParameters)
            {
                _atRest = true;
                _restNeedsSameParameters = true;
            }
            return;
        }
        if (++_stepsSinceProbe < restProbeInterval) return;
        _stepsSinceProbe = 0;
        _restProbe = readFields(_restProbe);
        _restParameters = currentParameters;
        _probeArmed = _restProbe is not null;
    }

    private float[]?[]? readFields(float[]?[]? into)
    {
        if (processorFields is { } cpu) return cpu.snapshot(into is { Length: 4 } ? (float[][])(object)into : null);
        into ??= new float[]?[3];
        RenderTexture[] fields = [velocity!.Get(), pressure!.Get(), density!.Get()];
        for (int i = 0; i < fields.Length; i++)
        {
            into[i] ??= new float[fields[i].Width * fields[i].Height * 4];
            if (!fields[i].ReadPixels(into[i]!)) return null;
        }
        return into;
    }

    private static bool sameFields(float[]?[] a, float[]?[] b)
    {
        for (int i = 0; i < a.Length; i++)
            if (!a[i].AsSpan().SequenceEqual(b[i])) return false;
        return true;
    }

    private void showOutput()
    {
        if (outputMaterial is null) return;
        var layer = Settings.outputLayer;
        Texture? field = layer switch
        {
            NavierStokeOutputLayers.density => density!.Get(),
            NavierStokeOutputLayers.velocity => velocity!.Get(),
            NavierStokeOutputLayers.divergence => divergence,
            NavierStokeOutputLayers.curl => curl,
            NavierStokeOutputLayers.pressure => pressure!.Get(),
            _ => null,
        };
        if (field is null) return;
        outputMaterial.SetTexture("_MainTexture", field);
        outputMaterial.SetFloat("_Layer", (int)layer);
    }

    /// <summary>The demonstration stirrer: a splat that moves one texture width per second towards random targets, pushing the fluid along.</summary>
    public void Splat()
    {
        if (smat is null || velocity is null || density is null) return;
        var previousTarget = Graphics.ActiveRenderTarget;
        var p = moveTowards(objectPos, objectTarget, Time.DeltaTime);
        if ((p - objectTarget).Length() < 1e-5f)
        {
            var r = Rng.OnUnitSphere;
            objectTarget = new Vector2(0.5f * r.X + 0.5f, 0.5f * r.Y + 0.5f);
        }
        var d = StrechtToFullRange(p) - StrechtToFullRange(objectPos);
        objectPos = p;
        fieldsChanged();
        if (_cpu is { } cpu)
        {
            splatOnProcessor(cpu, d * 10000f);
            return;
        }

        smat.SetTexture("uTarget", velocity.Get());
        smat.SetFloat("aspectRatio", 1f);
        smat.SetVector("targetPoint", new Vector4(objectPos, 0f, 0f));
        smat.SetVector("color", new Vector4(d * 10000f, 0f, 0f));
        smat.SetFloat("radius", Settings.splatRadius / 100f);
        velocity.Swap();
        render(passSplat, velocity.Get());

        smat.SetTexture("uTarget", density.Get());
        smat.SetVector("color", Vector4.Zero);
        density.Swap();
        render(passSplat, density.Get());
        Graphics.SetRenderTarget(previousTarget);
    }

    private static Vector2 moveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistance || distance == 0f) return target;
        return current + delta / distance * maxDistance;
    }

    private static Vector4 texelSize(int side) => new(1f / side, 1f / side, 0f, 0f);

    /// <summary>Runs a pass of the simulation material into a texture (which stays the target: the step puts the caller's back at its end).</summary>
    private void render(int pass, RenderTexture target)
    {
        if (pass < 0) return;
        Graphics.SetRenderTarget(target);
        Graphics.Blit(null, target, smat!, pass);
        // every pass reads the one before: let the device start on this one while the next is set up
        Graphics.Flush();
    }

    /// <summary>
    /// Stamps <paramref name="mesh"/> (none: the stamp object's own mesh) at texture coordinate
    /// <paramref name="uv"/> with uniform scale <paramref name="scale"/> into the current velocity
    /// (<paramref name="injectVelocity"/> × the settings' velocity scale) and the current dye
    /// (<paramref name="injectColor"/> with the settings' strength). Nothing is swapped: the stamp is
    /// drawn over the current content with the stamp material's blend.
    /// </summary>
    public void inject(Vector2 uv, float scale, Color injectColor, Vector3 injectVelocity, Mesh? mesh)
    {
        dyeIsPlain = false;
        var stamp = ObjectVelocityMaterial;
        if (stamp is null)
        {
            Log.Error("[JellyInjectionSim::inject] ObjectVelocityMaterial is not set");
            return;
        }
        if (ObjectToDraw is null)
        {
            Log.Error("[JellyInjectionSim::inject] ObjectToDraw is not set");
            return;
        }
        var stampVelocity = injectVelocity * Settings.velocityScale;
        stamp.SetVector("_Velocity", new Vector4(stampVelocity, 0f));
        stamp.SetColor("_DensityColor", injectColor);

        var stampTransform = ObjectToDraw.Transform;
        stampTransform.LocalPosition = new Vector3((0.5f - uv.X) * stampSpaceSize, 0f, (0.5f - uv.Y) * stampSpaceSize);
        stampTransform.LocalScale = new Vector3(scale, scale, scale);

        mesh ??= ObjectToDraw.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null) return;
        var cam = CustomVelocityRenderer;
        if (cam is null)
        {
            Log.Error("[JellyInjectionSim::inject] CustomVelocityRenderer is not set");
            return;
        }
        if (velocity is null || density is null) return; // not started: there is nothing to draw into yet

        cam.TargetTexture = velocity.Get();
        cam.Enabled = false;
        // row vectors: clip = local * M * V * P
        var objectToClip = stampTransform.LocalToWorldMatrix * cam.Transform.WorldToLocalMatrix * cam.GetGpuProjectionMatrix(true);
        Shader.SetGlobalMatrix("custom_ObjectToClip", objectToClip);

        // the stamp writes its velocity over the field's: a still field stays still under a stamp without
        // velocity, and dye added to still fluid stays where it is put
        if (stampVelocity != Vector3.Zero) _velocityZero = false;
        _atRest &= _velocityZero && _pressureZero;
        _probeArmed = false;
        _stepsSinceProbe = 0;

        if (_cpu is { } cpu)
        {
            injectOnProcessor(cpu, mesh, objectToClip, stampVelocity, injectColor);
            return;
        }

        var previous = Graphics.ActiveRenderTarget;

        var v = velocity.Get();
        Graphics.SetRenderTarget(v);
        Graphics.SetViewport(0, 0, v.Width, v.Width);
        stamp.SetFloat("_EmmitDensity", 0f);
        Graphics.DrawMesh(mesh, Matrix4x4.Identity, stamp, 0);
        Graphics.Flush();

        var dye = density.Get();
        Graphics.SetRenderTarget(dye);
        Graphics.SetViewport(0, 0, dye.Width, dye.Width);
        stamp.SetFloat("_EmmitDensity", 1f);
        stamp.SetFloat("_Density", Settings.emittiedDensity);
        Graphics.DrawMesh(mesh, Matrix4x4.Identity, stamp, 0);
        Graphics.Flush();

        // back to what was drawn into before (the window when nothing was)
        Graphics.SetRenderTarget(previous);
    }

    /// <summary>Injection begins: the velocity decays at the configured rate again, and a running fade-out stops where it stands.</summary>
    public void startInjecting()
    {
        currentVelocityDisposition = Settings.velocityDissipation;
        if (stopInjectTween is not null)
        {
            stopInjectTween.Value.Kill(complete: false);
            stopInjectTween = null;
        }
    }

    /// <summary>
    /// Injection ends: the velocity dissipation base goes from 1 to 0 over <paramref name="duration"/>
    /// seconds, so the dye comes to rest where it is. Nothing while a fade-out exists (running or ended).
    /// </summary>
    public void stopInjecting(float duration)
    {
        if (stopInjectTween is not null) return;
        stopInjectTween = Tweens.Value(1f, 0f, duration, _setVelocityDisposition ??= value => currentVelocityDisposition = value).SetTarget(this);
    }

    /// <summary>Paints the whole dye texture in one colour (the default stamp at the centre, fifteen times its size, no velocity); leaves the simulation injecting.</summary>
    public void clearColor(Color color)
    {
        startInjecting();
        inject(new Vector2(0.5f, 0.5f), 15f, color, Vector3.Zero, null);
        dyeIsPlain = true;
    }

    protected override void OnDestroy()
    {
        // nothing queued for these fields may run after they are gone
        if (_cpu is not null) DyeWorker.finish();
        leaveWorker();
        stopInjectTween?.Kill(complete: false);
        stopInjectTween = null;
        density?.Dispose();
        velocity?.Dispose();
        pressure?.Dispose();
        divergence?.Release();
        curl?.Release();
    }
}
