using System.Numerics;
using Engine;

public partial class JellyInjectionSim
{
    /// <summary>The environment variable that forces the step's path when <see cref="stepPath"/> is automatic: "shader" or "processor".</summary>
    public const string stepPathVariable = "JELLY_FLUID_STEP";

    /// <summary>Where the frame step runs; read once at start.</summary>
    public StepPath stepPath = StepPath.automatic;

    private CpuFluidSim? _cpu;
    private bool _dyeDirty;
    // the step queued this frame (its number on the worker), whose converted dye is not in the texture yet,
    // and whether dye was stamped after it (then its conversion is not the frame's last dye)
    private long _stepJob;
    private bool _stepNotUploaded, _dyeChangedAfterStep;
    private Half[]? _dyeHalves, _outputHalves;

    /// <summary>The environment variable that puts the processor's dye work on the <see cref="DyeWorker"/> when "1".</summary>
    public const string dyeWorkerVariable = "JELLY_DYE_WORKER";

    /// <summary>
    /// Whether the processor's stamps, stirs and steps run on the <see cref="DyeWorker"/> beside the rest of
    /// the frame (only when <see cref="dyeWorkerVariable"/> is "1"); the fields are the same either way.
    /// Off by default: the worker's step overlaps the software renderer's drawing, whose threads take every
    /// core then, so the frame gains little (popping about 3 % at 540x960) and now and then waits for the
    /// worker far longer (single frames of 24–40 ms against 17–26 ms on the frame's thread).
    /// </summary>
    public bool dyeOnWorker = Environment.GetEnvironmentVariable(dyeWorkerVariable)?.Trim() == "1";

    /// <summary>The fields on the processor when the step runs there (none on the shader path or before start); the queued work is done first.</summary>
    public CpuFluidSim? processorFields
    {
        get
        {
            if (_cpu is not null) DyeWorker.finish();
            return _cpu;
        }
    }

    /// <summary>Whether the step runs on the processor (decided at start).</summary>
    public bool usesProcessor => _cpu is not null;

    /// <summary>Whether the step runs on the processor: as started, or before the start, as it will start.</summary>
    public bool stepsOnProcessor => isStarted ? usesProcessor : resolvedStepPath() == StepPath.processor;

    private StepPath resolvedStepPath() =>
        resolveStepPath(stepPath, Environment.GetEnvironmentVariable(stepPathVariable), Graphics.RendererName);

    /// <summary>Dye uploads made so far on the processor path (diagnostics: one a frame at most).</summary>
    public long dyeUploads { get; private set; }

    /// <summary>Whether a GL renderer's name is that of a software rasteriser (Mesa's llvmpipe, softpipe or swrast).</summary>
    public static bool isSoftwareRenderer(string rendererName) =>
        rendererName.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || rendererName.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || rendererName.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>The path a simulation asking for <paramref name="asked"/> takes with this variable value and renderer.</summary>
    public static StepPath resolveStepPath(StepPath asked, string? variable, string rendererName)
    {
        if (asked != StepPath.automatic) return asked;
        switch (variable?.Trim().ToLowerInvariant())
        {
            case "shader": return StepPath.shader;
            case "processor": return StepPath.processor;
            case null or "": break;
            default:
                Log.Warning($"[JellyInjectionSim::Start] {stepPathVariable}=\"{variable}\" is neither \"shader\" nor \"processor\"; the renderer decides");
                break;
        }
        return isSoftwareRenderer(rendererName) ? StepPath.processor : StepPath.shader;
    }

    private void chooseStepPath()
    {
        var path = resolvedStepPath();
        _cpu = path == StepPath.processor ? new CpuFluidSim(Settings.simulationRes, Settings.dyeRes) : null;
        // the bursts' shared soft stamp is made now, not at the level's first burst (tens of kilobytes)
        _cpu?.reserveStamp(JellyInjectionSimBuilder.softStamp);
        // the dye's upload buffer (half a megabyte), made with the fields rather than at the first step
        if (_cpu is not null) _dyeHalves = new Half[_cpu.dyeSide * _cpu.dyeSide * 4];
        if (ObjectToDraw?.GetComponent<MeshFilter>()?.SharedMesh is { } stampMesh) _cpu?.reserveStamp(stampMesh);
        // compiled beside the first frames, not at the first pop
        if (_cpu is not null) CpuFluidSim.warmInBackground(Settings.simulationRes, Settings.dyeRes, Settings.pressureIterations);
        // the rest probe's two copies of the fields are made with the fields, not at the first probe in a
        // level (megabytes at once mid-play, which the collector takes back in a full collection)
        if (_cpu is not null)
        {
            _restProbe = _cpu.snapshot(null);
            _restProbeNext = _cpu.snapshot(null);
        }
        _dyeDirty = false;
        if (_cpu is not null && dyeOnWorker && !_onWorker.Contains(this)) _onWorker.Add(this);
    }

    private void leaveWorker() => _onWorker.Remove(this);

    /// <summary>The frame step on the processor: the same order as the passes, then the one dye upload.</summary>
    private void stepOnProcessor(CpuFluidSim cpu)
    {
        bool velocityWasZero = _velocityZero, pressureWasZero = _pressureZero;
        var s = Settings;
        if (s.demoMode) Splat();
        float k = s.vorticity, dt = deltaTime, pressureFactor = dissipationFactor(s.pressureDissipation);
        float velocityFactor = dissipationFactor(velocityDispositionInUse), dyeFactor = dissipationFactor(s.densityDissipation);
        if (dyeOnWorker)
        {
            // the worker converts the stepped dye for its upload as well; the upload waits for it in the late
            // update, or in whatever reads the dye's texture before then (which sees the dye as of this step)
            _dyeHalves ??= new Half[cpu.dyeSide * cpu.dyeSide * 4];
            _stepJob = DyeWorker.step(cpu, k, dt, pressureFactor, s.pressureIterations, velocityFactor, dyeFactor, _dyeHalves);
            _stepNotUploaded = true;
            _dyeChangedAfterStep = false;
            _dyeDirty = true;
            afterStep(velocityWasZero, pressureWasZero);
            return;
        }
        cpu.step(k, dt, pressureFactor, s.pressureIterations, velocityFactor, dyeFactor);
        _dyeDirty = true;
        afterStep(velocityWasZero, pressureWasZero);
        uploadFields();
    }

    /// <summary>The stirrer's push on the processor (it adds no dye).</summary>
    private void splatOnProcessor(CpuFluidSim cpu, Vector2 push) => splatVelocityOnProcessor(cpu, objectPos, push, Settings.splatRadius / 100f);

    private void splatVelocityOnProcessor(CpuFluidSim cpu, Vector2 point, Vector2 push, float radius)
    {
        if (dyeOnWorker) DyeWorker.splat(cpu, point, push, radius);
        else cpu.splatVelocity(point, push, radius);
    }

    /// <summary>An injection on the processor: the stamp mesh rasterised into the velocity and the dye.</summary>
    private void injectOnProcessor(CpuFluidSim cpu, Mesh mesh, Matrix4x4 objectToClip, Vector3 stampVelocity, Color color)
    {
        var velocity2 = new Vector2(stampVelocity.X, stampVelocity.Y);
        if (dyeOnWorker) DyeWorker.stamp(cpu, mesh, objectToClip, velocity2, color, Settings.emittiedDensity);
        else cpu.stamp(mesh, objectToClip, velocity2, color, Settings.emittiedDensity);
        _dyeDirty = true;
        if (_stepNotUploaded) _dyeChangedAfterStep = true;
    }

    /// <summary>Injections after this frame's step still reach the jelly this frame: the dye goes up before drawing.</summary>
    protected override void LateUpdate()
    {
        if (_cpu is null) return;
        // the frame's dye work is done here, with or without a device to upload it to
        DyeWorker.finish();
        uploadFields();
    }

    /// <summary>
    /// Sends the processor's dye to the current dye texture when it changed (and the field shown in the
    /// output material, when that is not the dye), so the jelly reads the same kind of texture either way.
    /// </summary>
    public void uploadFields()
    {
        var cpu = _cpu;
        if (cpu is null || density is null || !Graphics.IsReady) return;
        DyeWorker.finish();
        if (_dyeDirty)
        {
            var dye = density.Get();
            int cells = cpu.dyeSide * cpu.dyeSide;
            _dyeHalves ??= new Half[cells * 4];
            // the worker converted the dye after the step: converted again only when dye came after it
            if (!_stepNotUploaded || _dyeChangedAfterStep) CpuFluidSim.toHalves(cpu.dye, null, 4, cells, 4, _dyeHalves);
            if (dye.WritePixels(_dyeHalves)) dyeUploads++;
            _dyeDirty = false;
        }
        _stepNotUploaded = false;
        var layer = Settings.outputLayer;
        RenderTexture? shown = layer switch
        {
            NavierStokeOutputLayers.velocity => velocity!.Get(),
            NavierStokeOutputLayers.divergence => divergence,
            NavierStokeOutputLayers.curl => curl,
            NavierStokeOutputLayers.pressure => pressure!.Get(),
            _ => null,
        };
        if (shown is null || !shown.Create()) return;
        int n = cpu.simSide * cpu.simSide, channels = shown.StoredChannels;
        if (_outputHalves is null || _outputHalves.Length < n * channels) _outputHalves = new Half[n * channels];
        var (first, second) = layer switch
        {
            NavierStokeOutputLayers.velocity => (cpu.velocityX, cpu.velocityY),
            NavierStokeOutputLayers.divergence => (cpu.divergence, (float[]?)null),
            NavierStokeOutputLayers.curl => (cpu.curl, null),
            _ => (cpu.pressure, null),
        };
        CpuFluidSim.toHalves(first, second, 1, n, channels, _outputHalves);
        shown.WritePixels(_outputHalves);
    }

    /// <summary>
    /// Brings the dye's texture to what it holds between this frame's step and the late update when the step
    /// works on the processor: the dye as of the step (read it before the late update, e.g. for a photo or a
    /// read-back of the texture, after this). Nothing on the shader path, outside that part of the frame or
    /// without a device.
    /// </summary>
    public void syncDyeTexture()
    {
        syncOne();
    }

    // the simulations started on the processor with the dye worker, for syncDyeTextures
    private static readonly List<JellyInjectionSim> _onWorker = new();

    static JellyInjectionSim() => World.Resetting += () => _onWorker.Clear();

    /// <summary><see cref="syncDyeTexture"/> for every simulation: for a picture of the scene taken before the late update.</summary>
    public static void syncDyeTextures()
    {
        for (int i = 0; i < _onWorker.Count; i++) _onWorker[i].syncOne();
    }

    private void syncOne()
    {
        if (_cpu is null || !_stepNotUploaded || density is null || _dyeHalves is null || !Graphics.IsReady) return;
        DyeWorker.finishThrough(_stepJob);
        if (density.Get().WritePixels(_dyeHalves)) dyeUploads++;
        _stepNotUploaded = false;
        // what was stamped after the step still goes up in the late update
        _dyeDirty = _dyeChangedAfterStep;
        _dyeChangedAfterStep = false;
    }

    /// <summary>
    /// The dye as it is now, read once (not every frame): on the processor path a copy of its field, on
    /// the shader path the dye texture read back from the device. Null before the start or when the
    /// device gives nothing back. A snapshot of the same size is reused.
    /// </summary>
    public DyeSnapshot? readDye(DyeSnapshot? into = null)
    {
        if (processorFields is { } cpu)
        {
            var snapshot = into is not null && into.width == cpu.dyeSide && into.height == cpu.dyeSide ? into : new DyeSnapshot(cpu.dyeSide, cpu.dyeSide);
            Array.Copy(cpu.dye, snapshot.texels, cpu.dyeSide * cpu.dyeSide * 4);
            return snapshot;
        }
        var dye = density?.Get();
        if (dye is null || !Graphics.IsReady) return null;
        var result = into is not null && into.width == dye.Width && into.height == dye.Height ? into : new DyeSnapshot(dye.Width, dye.Height);
        return dye.ReadPixels(result.texels) ? result : null;
    }
}
