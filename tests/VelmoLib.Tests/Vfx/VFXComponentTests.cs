/*
 * Drives pooled visual effects through their life: fetched from the factory, run for some frames,
 * paused, released and fetched again. It also plays effect assets, which look up the type on each
 * template and have the factory supply the instance. CountingVFX records updates, plays, suspends
 * and resumes, so the tests can compare counts, while the dispatcher, the log and the pool's
 * in-use lists show the side effects. Order matters in many tests, since a release followed by a
 * fetch hands back the same object.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;

namespace VelmoLib.Tests.Vfx;

public class VFXComponentTests : EngineTest
{
    private readonly VfxScene _scene;

    /// <summary>
    /// xUnit constructs the class anew for each test, so templates changed by one test do not reach
    /// the next through this field. GrassCutD has no entry here, which the missing-template test
    /// relies on.
    /// </summary>
    public VFXComponentTests() => _scene = new VfxScene(
        new VFXFactoryEntity(VFXType.GrassCut, VfxScene.Template<CountingVFX>("Cut", VFXType.GrassCut)),
        new VFXFactoryEntity(VFXType.GrassImpact, VfxScene.Template<CountingVFX>("Impact", VFXType.GrassImpact)),
        new VFXFactoryEntity(VFXType.GuidelineMarker, VfxScene.Template<CountingVFX>("Marker", VFXType.GuidelineMarker)));

    [Fact]
    public void Release_reuse_and_release_again_announce_twice_and_log_nothing()
    {
        var released = new List<GameObject>();
        // Storing the released object itself lets the final comparison check how often the event
        // fired and for which object.
        Dispatcher.instance!.add(VFXComponent.PooledVFXReleased, (_, e) => released.Add(e.data));
        var e = _scene.factory.getEntity((int)VFXType.GrassCut);
        Assert.Same(_scene.factory._container!.Transform, e.Transform.Parent);
        Frames(1);
        var v = e.GetComponent<CountingVFX>()!;
        Assert.False(v.isReleased);
        v.release();
        Assert.True(v.isReleased);
        Assert.False(e.ActiveSelf);
        // Getting the same object back proves the pool reused it. The fetch also clears
        // isReleased, which is what lets the next release count as a real one.
        Assert.Same(e, _scene.factory.getEntity((int)VFXType.GrassCut));
        Assert.False(v.isReleased);
        v.release();
        Assert.Equal(new[] { e, e }, released);
        // This check has to come before the third release, because that call logs a line
        // containing "VFX" itself.
        Assert.DoesNotContain(Logs.Lines, l => l.Text.Contains("VFX"));
        // A release of an effect that is already released raises no event, so the count stays at
        // 2, and only an info line is written.
        v.release();
        Assert.Equal(2, released.Count);
        Assert.Contains($"[VFXComponent::release] GameObject({e}) already released!", Logs.Infos);
    }

    [Fact]
    public void A_paused_effect_runs_no_frame_hook_until_resumed_by_event_or_by_set_active()
    {
        var v = _scene.factory.getEntity((int)VFXType.GrassCut).GetComponent<CountingVFX>()!;
        Frames(2);
        // The later checks are relative to this count, so the test does not depend on whether the
        // first frame already runs the hook.
        int before = v.updates;
        Assert.True(before > 0);
        // The sender is on an unrelated object, so the pause must reach the effect through the
        // event and not through a direct call or the hierarchy.
        var sender = new GameObject("menu").AddComponent<CountingVFX>();
        sender.dispatchEvent(VFXComponent.PauseGame, sender);
        Frames(3);
        Assert.Equal(before, v.updates);
        Assert.False(v.isActive);
        sender.dispatchEvent(VFXComponent.ResumeGame, sender);
        Frames(1);
        Assert.Equal(before + 1, v.updates);
        v.setSuspend();
        Frames(2);
        Assert.Equal(before + 1, v.updates);
        v.setActive(true);
        Frames(1);
        Assert.Equal(before + 2, v.updates);
        // One pair comes from the pause and resume events, the other from setSuspend and
        // setActive, so both routes must run the same hooks.
        Assert.Equal((2, 2), (v.suspends, v.resumes));
    }

    [Fact]
    public void An_effect_leaves_a_parent_that_is_about_to_be_released_and_no_other()
    {
        var e = _scene.factory.getEntity((int)VFXType.GrassImpact);
        var carrier = new GameObject("carrier");
        var other = new GameObject("other");
        e.Transform.SetParent(carrier.Transform);
        var sender = carrier.AddComponent<CountingVFX>();
        // The event's data names the object about to go. Here it is not the effect's parent, so
        // the effect must stay where it is.
        sender.dispatchEvent(VFXComponent.GameObjectWillBeReleased, other);
        Assert.Same(carrier.Transform, e.Transform.Parent);
        sender.dispatchEvent(VFXComponent.GameObjectWillBeReleased, carrier);
        // The effect ends up with no parent at all; it is not moved back under the factory's
        // container.
        Assert.Null(e.Transform.Parent);
    }

    [Fact]
    public void Reuse_puts_the_effect_back_to_its_first_pose()
    {
        var e = _scene.factory.getEntity((int)VFXType.GrassCut);
        Frames(1);
        var v = e.GetComponent<CountingVFX>()!;
        var start = e.Transform.Position;
        e.Transform.Position = new Vector3(4f, 5f, 6f);
        v.setScale(3f);
        Assert.Equal(new Vector3(3f), e.Transform.LocalScale);
        v.release();
        // The pose is checked only after this second fetch, so the test leaves open whether
        // release or reuse restores it. Position and scale are both changed beforehand to show
        // that each is put back.
        _scene.factory.getEntity((int)VFXType.GrassCut);
        Assert.Equal(start, e.Transform.Position);
        Assert.Equal(Vector3.One, e.Transform.LocalScale);
    }

    [Fact]
    public void A_type_without_template_is_named_and_nothing_is_filed()
    {
        var ex = Assert.Throws<KeyNotFoundException>(() => _scene.factory.getEntity((int)VFXType.GrassCutD));
        Assert.Equal("[VFXFactory::instantiatePrefab] Type: GrassCutD prefab cannot be found!", ex.Message);
        // The failed fetch must leave no half-made entry in the in-use list, and asking for a type
        // with no entries gives an empty list.
        Assert.Empty(_scene.pool.getEntityList(_scene.pool.getCategoryInUse((int)FactoryType.VFX), (int)VFXType.GrassCutD));
        Assert.Throws<NotSupportedException>(() => _scene.factory.getEntities(0, 2));
    }

    [Fact]
    public void An_effect_asset_plays_each_template_calling_back_before_each_play()
    {
        // GrassCut appears twice so that one asset needs two instances of the same type at once.
        var templates = new[] { VFXType.GrassCut, VFXType.GuidelineMarker, VFXType.GrassCut }.Select(t =>
        {
            var go = new GameObject("template " + t);
            go.SetActive(false);
            var child = new GameObject("body");
            child.Transform.SetParent(go.Transform);
            // The component sits on a child of an inactive root, so the lookup has to search below
            // the root and include inactive objects.
            child.AddComponent<CountingVFX>()._entityType = t;
            return go;
        }).ToArray();
        var asset = new SOVisualEffect { statusEffects = templates };
        var journal = new List<string>();
        // The journal is handed to the effect inside the callback. If play ran first, its entry
        // could not land in this list and the count of 6 (three templates, two entries each) would
        // fail.
        asset.selfPlay(new Vector3(1f, 2f, 3f), 1f, 1f, v =>
        {
            journal.Add("callback " + v.Name);
            ((CountingVFX)v).journal = journal;
        });
        Assert.Equal(6, journal.Count);
        for (int i = 0; i < 6; i += 2)
        {
            Assert.StartsWith("callback ", journal[i]);
            Assert.Equal("play " + journal[i].Substring("callback ".Length), journal[i + 1]);
        }
        // The first GrassCut is still in use when the second is requested, so the pool must supply
        // a separate instance.
        Assert.Equal(2, _scene.pool.getEntityList(_scene.pool.getCategoryInUse((int)FactoryType.VFX), (int)VFXType.GrassCut).Count);
        Assert.Same(_scene.factory, asset._VFXFactory);
    }

    [Fact]
    public void A_template_without_effect_component_is_reported_and_the_others_still_play()
    {
        var bare = new GameObject("bare");
        var good = new GameObject("good");
        good.AddComponent<CountingVFX>()._entityType = VFXType.GrassCut;
        // The bare template comes first, so a loop that gave up at the error would never reach the
        // good one.
        var text = new TextVisualEffectSO { statusEffects = new[] { bare, good } };
        text.selfPlay("+5", new Vector2(10f, 20f));
        Assert.Equal("+5", text._text);
        Assert.Contains(SOVisualEffect.MissingComponent, Logs.Errors);
        var played = _scene.pool.getEntityList(_scene.pool.getCategoryInUse((int)FactoryType.VFX), (int)VFXType.GrassCut);
        Assert.Equal(1, Assert.Single(played).GetComponent<CountingVFX>()!.plays);
    }

    /// <summary>A floating-text effect: the effect, its "Canvas", and a label under it.</summary>
    private static readonly Prefab FloatingText = new("Floating", _ =>
    {
        var go = new GameObject("Floating");
        // The object stays inactive until Canvas and Label are in place, so the effect does not
        // become active with an incomplete hierarchy.
        go.SetActive(false);
        go.AddComponent<CountingVFX>()._entityType = VFXType.GuidelineMarker;
        var canvas = new GameObject("Canvas");
        canvas.Transform.SetParent(go.Transform);
        // The canvas has a rectangle of its own and lies above the label, so a search that took
        // the first rectangle found would move the canvas instead.
        canvas.AddComponent<RectTransform>();
        var label = new GameObject("Label");
        label.Transform.SetParent(canvas.Transform);
        label.AddComponent<RectTransform>();
        label.AddComponent<Text>();
        go.SetActive(true);
        return go;
    });

    [Fact]
    public void A_text_effect_shows_its_text_at_the_point_on_its_first_rectangle_that_is_not_the_canvas()
    {
        // Must happen before the first fetch, so that GuidelineMarker instances are built from
        // FloatingText with its label.
        _scene.factory._vfxData = new[] { new VFXFactoryEntity(VFXType.GuidelineMarker, FloatingText) };
        // This template only tells the asset which type to play; it has no label, and the instance
        // shown comes from the factory.
        var template = new GameObject("template");
        template.AddComponent<CountingVFX>()._entityType = VFXType.GuidelineMarker;
        var asset = new TextVisualEffectSO { statusEffects = new[] { template } };
        asset.selfPlay("+5", new Vector2(10f, 20f));
        var effect = _scene.pool.getEntityList(_scene.pool.getCategoryInUse((int)FactoryType.VFX), (int)VFXType.GuidelineMarker).Single();
        var label = effect.Transform.Find("Canvas")!.Find("Label")!;
        Assert.Equal(new Vector2(10f, 20f), label.GameObject.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(Vector2.Zero, effect.Transform.Find("Canvas")!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal("+5", label.GameObject.GetComponent<Text>()!.Value);

        // a world point in the middle of the main camera's view lands on the screen's centre
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -5f);
        // released before its first frame, it still goes back to the pool and is handed out again
        effect.GetComponent<CountingVFX>()!.release();
        Assert.False(effect.ActiveSelf);
        // A Vector3 is treated as a world point and projected through the camera, whereas the
        // Vector2 above was used directly as the anchored position. The label found earlier is
        // checked again, which also proves that the same instance was reused.
        asset.selfPlay("+6", Vector3.Zero, 1f, 1f);
        Assert.True(effect.ActiveSelf);
        var placed = label.GameObject.GetComponent<RectTransform>()!.AnchoredPosition;
        // Anchored positions count from the screen's centre here, so the expected value is zero,
        // with one unit of tolerance.
        Assert.True(Vector2.Distance(Vector2.Zero, placed) <= 1f, $"placed at {placed}");
        Assert.Equal("+6", label.GameObject.GetComponent<Text>()!.Value);
    }
}
