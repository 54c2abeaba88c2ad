using System.Numerics;
using Engine;
using Engine.Templates;
using TestSupport;
using VelmoLib;
using GameScenes;

namespace Game.Tests.Paint;

/// <summary>
/// A burst or splash template that is missing or damaged costs its picture only: the balls still land on
/// the jelly and burst, the popping still counts them, and the broken file is named once.
/// </summary>
public class DamagedEffectTemplateTests : EngineTest
{
    private readonly string _realRoot = Assets.Root;
    private readonly string _root = Directory.CreateTempSubdirectory("jelly-effects-").FullName;

    public DamagedEffectTemplateTests()
    {
        // the shipped assets, with a templates folder of our own
        foreach (var entry in Directory.EnumerateFileSystemEntries(_realRoot))
        {
            var name = Path.GetFileName(entry);
            if (name == "templates") continue;
            File.CreateSymbolicLink(Path.Combine(_root, name), entry);
        }
        var templates = Directory.CreateDirectory(Path.Combine(_root, "templates")).FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(_realRoot, "templates")))
            File.Copy(file, Path.Combine(templates, Path.GetFileName(file)));
        Assets.Root = _root;
        TemplateLoader.Forget();
    }

    public override void Dispose()
    {
        base.Dispose();
        Assets.Root = _realRoot;
        TemplateLoader.Forget();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    public static TheoryData<string, string, string> Damage => new()
    {
        // template file, what is wrong with it, its new content (null: the file is gone)
        { PaintEffects.BurstTemplate, "missing", null! },
        { PaintEffects.BurstTemplate, "not JSON", "{ this is not a template" },
        { PaintEffects.BurstTemplate, "no effect on its root", "{ \"name\": \"PaintBurst\", \"components\": [] }" },
        { PaintEffects.SplashTemplate, "missing", null! },
        { PaintEffects.SplashTemplate, "not JSON", "garbage" },
        { PaintEffects.SplashTemplate, "no effect on its root", "{ \"name\": \"PaintSplash\", \"children\": [ { \"name\": \"x\" } ] }" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_broken_effect_template_leaves_the_balls_landing_and_bursting(string template, string what, string content)
    {
        string file = Path.Combine(_root, template);
        if (content is null) File.Delete(file);
        else File.WriteAllText(file, content);

        DropAndPopFour();

        // the file is named once, by its name; nothing else went wrong, and the other effect still shows
        string name = Path.GetFileName(template);
        var lines = Logs.Errors.Concat(Logs.Warnings).ToList();
        Assert.Single(lines, l => l.Contains(name));
        Assert.All(lines, l => Assert.Contains(name, l));
        var other = template == PaintEffects.BurstTemplate ? VFXType.PaintSplash : VFXType.PaintBurst;
        Assert.Contains(World.FindAll<ParticleVFX>(includeInactive: true), e => e._entityType == other);
        _ = what;
    }

    [Fact]
    public void An_effect_factory_without_the_templates_warns_once_and_the_balls_still_burst()
    {
        DropAndPopFour(clearFactory: true);
        Assert.Single(Logs.Warnings, w => w.StartsWith("[PaintEffects::play]", StringComparison.Ordinal) && w.Contains("PaintSplash"));
        Assert.Single(Logs.Warnings, w => w.StartsWith("[PaintEffects::play]", StringComparison.Ordinal) && w.Contains("PaintBurst"));
        Assert.Empty(Logs.Errors);
    }

    /// <summary>Four balls land on the jelly and are popped: every one lands and bursts.</summary>
    private void DropAndPopFour(bool clearFactory = false)
    {
        PaintFixtures.MainCamera();
        var jelly = PaintFixtures.Jelly(PaintFixtures.Slab(n: 17, half: 1.2f), still: true);
        var paint = PaintBuilder.build(null!, JellyInjectionSimBuilder.build(settings: new JellyInjectionSettings { _demoMode = false }), PaintContent.load());
        if (clearFactory)
        {
            // no templates and nothing made ahead from them
            EngineObject.FindFirstObjectByType<VFXFactory>()!._vfxData = [];
            ObjectPool.instance!._availableDict!.Clear();
        }
        var popped = new EventRecorder().Listen(Events.PAINT_PARTICLE_POPPED);
        Frames(1);

        var balls = new List<PaintParticle>();
        for (int i = 0; i < 4; i++)
        {
            var hit = new Vector3(-0.9f + 0.6f * i, PaintFixtures.JellyTop, 0f);
            var b = paint.content.particles["ball_red"].Instantiate(paint.paintBalls);
            b.Transform.Position = hit + Vector3.UnitY;
            b.dropToJelly(jelly, jelly.getClosestVertex(hit)!, hit, 1f, jelly.positionToUV(hit));
            balls.Add(b);
        }
        Seconds(0.6f);
        Assert.All(balls, b => Assert.Equal(PaintBallParticleState.ON_JELLY, b.state));
        foreach (var b in balls) b.pop();
        Seconds(0.4f);
        Assert.Equal(4, popped.Count(Events.PAINT_PARTICLE_POPPED));
    }
}
