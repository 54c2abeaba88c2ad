/*
 * Boots the game scene and follows the hand hint through shaping, pouring and tap-tap, reading it
 * through Hints and looking for what was learnt in the file at PrefsPath. Whatever a run should
 * start with, a settings file or showHints turned off, is set before Boot. The steps inside a test
 * form one continuous run: each begins with the mechanic, the held tool and the hint that the step
 * before left behind, so they cannot be reordered.
 */
using System.Numerics;
using Engine;
using Engine.Storage;
using Engine.UI;
using GameScenes;

namespace Game.Tests.UI;

/// <summary>
/// The first-time hints over the real game scene: the hand points at what is drawn, takes no press, goes
/// on the first right gesture, and a learnt gesture is kept in the settings store and never shown again.
/// </summary>
public class FirstTimeHintTests : GameSceneTest
{
    /// <summary>
    /// Looked up on each access, so it follows the HUD that Game holds at that moment; the tests
    /// read it after Boot.
    /// </summary>
    private UIFirstTimeHints Hints => Game.hud.hints;

    /// <summary>
    /// Two tests write this file before Boot to play the part of an earlier run. A second
    /// KeyValueStore opened on it later shows what reached the disk, not what the game holds in
    /// memory.
    /// </summary>
    private string PrefsPath => Path.Combine(DataDir, KeyValueStore.FileName);

    [Fact]
    public void The_shaping_hint_taps_a_tool_then_sweeps_the_jelly_goes_once_the_player_sweeps_and_stays_learnt()
    {
        // a folder from before the hints: the store holds another entry and no hint
        File.WriteAllText(PrefsPath, "{\"TimeBasedAction_gift\":7}");
        Boot();
        var shaping = EngineObject.FindFirstObjectByType<MeshManipulationMechanic>()!;
        Step("the shaping starts; the hand waits for the rack", () =>
        {
            StepUntil(() => shaping.currentState == MechanicState.ACTIVE, 3f);
            // Stops 0.2 s short of ShowDelay, so a hand that skips its wait fails here. The next
            // step allows 1 s for the 0.2 s that remain.
            Seconds(UIFirstTimeHints.ShowDelay - 0.2f);
            Assert.Null(Hints.shown);
        });
        Step("the hand taps a tool on the rack, and a press there reaches the tool", () =>
        {
            StepUntil(() => Hints.shown == FirstTimeHint.SHAPE, 1f);
            Seconds(0.5f);
            // The fingertip moves with the animation, so it is read once and the same point serves
            // the tool lookup, the raycast and the press.
            var tip = Hints.fingertip;
            var tool = shaping._manipulators.FirstOrDefault(t => SafeArea.drawnRect(t.Transform) is { } r && r.Contains(tip));
            Assert.True(tool is not null, $"the fingertip at {tip} points at no tool");
            // Null means that no interface element takes this point, so the hand drawn here lets
            // the press through to the tool.
            Assert.Null(UISystem.Raycast(tip));
            PressAtPixel(tip, holdFrames: 2);
            Assert.Same(tool, shaping.currentManipulator);
        });
        Step("with a tool in hand the hand sweeps over the jelly", () =>
        {
            var jelly = UISafeAreaLayout.jellyRect(Camera.Main!)!.Value;
            var seen = new List<float>();
            // Looks at the fingertip after every frame, because a few samples could miss the
            // sweep. Only positions on the jelly are collected, so the way to it and back does not
            // add to the spread.
            for (int i = 0; i < 60; i++)
            {
                Frames(1);
                Assert.Equal(FirstTimeHint.SHAPE, Hints.shown);
                if (jelly.Contains(Hints.fingertip)) seen.Add(Hints.fingertip.X);
            }
            Assert.True(seen.Count > 0, "the fingertip never comes onto the jelly");
            // With a jelly 300 pixels wide the samples must lie more than 90 apart; a hand
            // pressing on one spot gives a spread near 0.
            Assert.True(seen.Max() - seen.Min() > jelly.Width * 0.3f, "the hand sweeps across the jelly, not only presses");
            Assert.False(LearntHints.isLearnt(FirstTimeHint.SHAPE));
        });
        Step("a press alone keeps the hand; a press swept across the jelly takes it away and the gesture is kept", () =>
        {
            var middle = ScreenPointOf(Game.set.jelly.Transform.Position + new Vector3(0f, 0.5f, 0f));
            // The pointer stays down until the release below, so the half-second hold and the
            // sweep are one gesture.
            Pointer.PointerDownAt(middle);
            Seconds(0.5f);
            Assert.Equal(FirstTimeHint.SHAPE, Hints.shown);
            // Moves 10 pixels a frame, 120 at most, and stops as soon as the hint goes. The wait
            // after the loop still has the pointer held.
            for (int i = 1; i <= 12 && Hints.shown is not null; i++)
            {
                Pointer.PointerMoveTo(middle + new Vector2(i * 10f, 0f));
                Frames(1);
            }
            StepUntil(() => Hints.shown is null, 1f);
            Pointer.PointerRelease();
            Frames(1);
            // A fresh store reads the file again, so the hint must have been written by now. The 7
            // put there before Boot must survive beside it.
            var kept = new KeyValueStore(PrefsPath);
            Assert.Equal(1, kept.GetInt(LearntHints.keyOf(FirstTimeHint.SHAPE)));
            Assert.Equal(7, kept.GetInt("TimeBasedAction_gift"));
            Assert.Null(kept.LoadProblem);
        });
        Step("it does not come back in this shaping", () =>
        {
            Seconds(UIFirstTimeHints.Loop * 2f);
            Assert.Null(Hints.shown);
        });
    }

    [Fact]
    public void A_learnt_hint_is_not_shown_in_a_later_run_and_the_next_steps_still_are()
    {
        // The same key and value that the first test finds in the file once the sweep is learnt.
        File.WriteAllText(PrefsPath, "{\"" + LearntHints.keyOf(FirstTimeHint.SHAPE) + "\":1}");
        Boot();
        var shaping = EngineObject.FindFirstObjectByType<MeshManipulationMechanic>()!;
        var drop = EngineObject.FindFirstObjectByType<PaintDropMechanic>()!;
        Step("the shaping shows no hand", () =>
        {
            StepUntil(() => shaping.currentState == MechanicState.ACTIVE, 3f);
            // Waits a full loop beyond the delay, so a hand that merely came late would be caught
            // too.
            Seconds(UIFirstTimeHints.ShowDelay + UIFirstTimeHints.Loop);
            Assert.Null(Hints.shown);
        });
        Step("the pouring's hand takes a box where it is drawn and carries it over the jelly", () =>
        {
            Pointer.Tap(Key.Space);
            StepUntil(() => drop.currentState == MechanicState.ACTIVE, 2f);
            StepUntil(() => Hints.shown == FirstTimeHint.POUR, UIFirstTimeHints.ShowDelay + 1f);
            var tip = Hints.fingertip;
            Assert.Contains(drop.boxes(), b => SafeArea.drawnRect(b.Transform) is { } r && r.Contains(tip));
            Assert.Null(UISystem.Raycast(tip));
            // The fingertip was on a box when tip was read; this much of a loop later it must be
            // read again, as the hand has travelled to the jelly.
            Seconds(UIFirstTimeHints.Loop * 0.6f);
            var jelly = UISafeAreaLayout.jellyRect(Camera.Main!)!.Value;
            Assert.InRange(Hints.fingertip.X, jelly.Left, jelly.Right);
            Assert.InRange(Hints.fingertip.Y, jelly.Top, jelly.Bottom);
        });
    }

    [Fact]
    public void The_tap_hint_goes_on_the_first_tap_on_the_jelly()
    {
        Boot();
        var tap = EngineObject.FindFirstObjectByType<TapTapMechanic>()!;
        Step("skip to the tap-tap", () =>
        {
            StepUntil(() => EngineObject.FindFirstObjectByType<MeshManipulationMechanic>()!.currentState == MechanicState.ACTIVE, 3f);
            // Stops pressing once the tap-tap is active, since one more Space could skip the very
            // mechanic under test.
            for (int i = 0; i < 3 && tap.currentState != MechanicState.ACTIVE; i++)
            {
                Pointer.Tap(Key.Space);
                Seconds(0.2f);
            }
            StepUntil(() => tap.currentState == MechanicState.ACTIVE, 2f);
        });
        Step("the hand taps the jelly, and a tap where it points counts", () =>
        {
            StepUntil(() => Hints.shown == FirstTimeHint.TAP, UIFirstTimeHints.ShowDelay + 1f);
            var tip = Hints.fingertip;
            Assert.True(UISafeAreaLayout.jellyRect(Camera.Main!)!.Value.Contains(tip));
            PressAtPixel(tip);
            // One press does both jobs: the mechanic counts it as a tap, and a frame later the
            // hint is gone and stored.
            Assert.Equal(1, tap.tapCount);
            Frames(1);
            Assert.Null(Hints.shown);
            Assert.True(new KeyValueStore(PrefsPath).GetInt(LearntHints.keyOf(FirstTimeHint.TAP)) == 1);
        });
    }

    [Fact]
    public void A_scripted_run_shows_no_hint_and_learns_none()
    {
        LearntHints.showHints = false;
        Boot();
        var shaping = EngineObject.FindFirstObjectByType<MeshManipulationMechanic>()!;
        StepUntil(() => shaping.currentState == MechanicState.ACTIVE, 3f);
        Seconds(UIFirstTimeHints.ShowDelay + UIFirstTimeHints.Loop);
        Assert.Null(Hints.shown);
        Assert.False(Game.hud.hints._hand!.GameObject.ActiveSelf);
        // Takes a tool and presses the jelly, so the check below follows real input and not an
        // idle run.
        PressAtPixel(SafeArea.drawnRect(shaping._manipulators[1].Transform)!.Value.Center, holdFrames: 2);
        Pointer.PointerDownAt(ScreenPointOf(Game.set.jelly.Transform.Position + new Vector3(0f, 0.5f, 0f)));
        Seconds(0.5f);
        Pointer.PointerRelease();
        Frames(1);
        // A missing file passes as well, because nothing was stored then. Searching for the prefix
        // covers all hints whose key starts with it.
        Assert.False(File.Exists(PrefsPath) && File.ReadAllText(PrefsPath).Contains(LearntHints.KeyPrefix, StringComparison.Ordinal));
    }
}
