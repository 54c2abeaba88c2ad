/*
 * Walks one game through shaping, pouring and popping, and checks at each step that the HUD leaves
 * the play objects uncovered. Each step waits until its mechanic is active and at rest, measures
 * the objects, brings the mechanic to readiness and follows the next button frame by frame as it
 * enters. Tapping that button leads to the following step, so the order matters and a failure
 * stops the rest of the walk. HUD elements are measured by their screen rectangles and scene
 * objects by their projected vertices, so both can be compared in window pixels.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VelmoLib;
using GameScenes;

namespace Game.Tests.UI;

/// <summary>
/// The HUD's buttons and banners over the real game scene, in every window shape the game supports: they
/// never cover the tools on the rack, the paint boxes, the popper or the jelly, taken where they are drawn
/// (every vertex of their meshes projected through the main camera), and a next button enters inside the
/// window.
/// </summary>
public class SafeAreaSceneTests : GameSceneTest
{
    /// <summary>
    /// Each row runs the whole walk. 1280x720 is the only shape wider than tall, and 460x1000 is
    /// the narrowest for its height.
    /// </summary>
    public static TheoryData<int, int> WindowShapes => new()
    {
        { 540, 960 },
        { 1080, 1920 },
        { 1280, 720 },
        { 460, 1000 },
    };

    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void The_next_buttons_and_banners_cover_no_tool_no_cup_no_popper_and_not_the_jelly(int width, int height)
    {
        // The size is set before Boot, so the scene starts up in this window shape.
        Screen.SetSize(width, height);
        Boot();
        var hud = Game.hud;
        var shaping = EngineObject.FindFirstObjectByType<MeshManipulationMechanic>()!;
        var drop = EngineObject.FindFirstObjectByType<PaintDropMechanic>()!;
        var pop = EngineObject.FindFirstObjectByType<PaintPopMechanic>()!;

        Step("the shaping starts and the rack slides in", () =>
        {
            // The mechanic is active before the rack has finished sliding, so the slide time and a
            // small margin pass before the tools are measured.
            StepUntil(() => shaping.currentState == MechanicState.ACTIVE, 3f);
            Seconds(MeshManipulationMechanic.RackSlideTime + 0.2f);
        });
        // ToList takes the rectangles once, with the rack at rest. The jelly changes shape, so it
        // is measured afresh for each check.
        var tools = shaping._manipulators.Select(t => ("tool " + t.Name, Drawn(t.Transform))).ToList();
        Step("the banner covers no tool", () => AssertCoversNone(Banner(hud, GameMechanics.MESH_MANIPULATION), tools.Append(("jelly", DrawnJelly()))));

        Step("the jelly springs to its shape (Return) and the next button slides in", () =>
        {
            // The key brings the shaping to its goal without any tool being used; WatchTheEntry
            // then waits for the button that follows.
            Pointer.Tap(Key.Return);
            WatchTheEntry(hud, GameMechanics.MESH_MANIPULATION, tools);
        });
        Step("tap the next button where it is drawn", () =>
        {
            TapNext(hud, GameMechanics.MESH_MANIPULATION);
            StepUntil(() => drop.currentState == MechanicState.ACTIVE, 2f);
            Seconds(1.5f);
        });

        var cups = drop.boxes().Select(b => ("cup " + b.Name, Drawn(b.Transform))).ToList();
        // AssertCoversNone passes on an empty list, so without this line a scene with no boxes
        // would go through unchecked.
        Assert.NotEmpty(cups);
        Step("the pouring's banner and counter cover no cup", () =>
        {
            AssertCoversNone(Banner(hud, GameMechanics.PAINT_DROPPING), cups);
            AssertCoversNone(hud.panelOf(GameMechanics.PAINT_DROPPING).Transform.Find("Paint Counter")!.GetComponent<RectTransform>()!.ScreenRect, cups);
        });
        Step("the pour reaches its goal and the next button slides in", () =>
        {
            Ready(drop, GameMechanics.PAINT_DROPPING);
            WatchTheEntry(hud, GameMechanics.PAINT_DROPPING, cups);
        });
        Step("tap the next button where it is drawn", () =>
        {
            TapNext(hud, GameMechanics.PAINT_DROPPING);
            StepUntil(() => pop.currentState == MechanicState.ACTIVE, 2f);
            // The popper is measured only once its opening animation is over, as its rectangle is
            // taken a single time and reused for the whole entry.
            Seconds(pop._initialAnimationDuration + 0.3f);
        });

        // Only the popper is listed, because WatchTheEntry adds the jelly itself.
        var popper = new List<(string, UIRect)> { ("popper", Drawn(pop._paintPopper!.Transform)) };
        Step("the popping's next button covers neither the popper nor the jelly", () =>
        {
            Ready(pop, GameMechanics.PAINT_POPPING);
            WatchTheEntry(hud, GameMechanics.PAINT_POPPING, popper);
        });
    }

    /// <summary>From its first frame to its rest the next button is inside the window and covers none of the things, nor the jelly.</summary>
    private void WatchTheEntry(HudParts hud, GameMechanics step, IReadOnlyList<(string name, UIRect rect)> things)
    {
        var next = hud.panelOf(step)._nextButton!;
        // Stops on the first frame the button is active, so the loop below checks its starting
        // position before any further frame runs.
        StepUntil(() => next.button!.GameObject.ActiveInHierarchy, 2f);
        float moved = 0f;
        var window = new UIRect(0, 0, Screen.Width, Screen.Height);
        // Runs a little beyond the move so that the resting position is checked too. A move of
        // 0.51 s is 30.6 frames, cut to 30, so frame goes from 0 to 32: 33 checks.
        for (int frame = 0; frame <= (int)(UINextMechanicButton.MoveDuration / Frame) + 2; frame++)
        {
            var r = Rect(next.button!);
            Assert.True(r.Left >= window.Left && r.Right <= window.Right && r.Top >= window.Top && r.Bottom <= window.Bottom,
                $"frame {frame} of the entry: the next button {r} is not inside the {Screen.Width}x{Screen.Height} window");
            // The jelly is projected again on each pass, since it may still be moving while the
            // button slides in.
            AssertCoversNone(r, things.Append(("jelly", DrawnJelly())));
            moved = MathF.Max(moved, MathF.Abs(next.Transform.LocalPosition.X - next._initialPosition.X));
            Frames(1);
        }
        // The comparison is with the stored position itself, so the slide must end on it and not
        // merely near it.
        Assert.Equal(next._initialPosition, next.Transform.LocalPosition);
        Assert.True(next.button!.Interactable);
    }

    /// <summary>
    /// Clicks where the button is drawn, so the tap goes through the pointer like a player's. One
    /// frame handles it, and the button must be gone by then, which also shows that the click
    /// arrived.
    /// </summary>
    private static void TapNext(HudParts hud, GameMechanics step)
    {
        var next = hud.panelOf(step)._nextButton!;
        Pointer.Click(Rect(next.button!).Center);
        Frames(1);
        Assert.False(next.button!.GameObject.ActiveInHierarchy);
    }

    /// <summary>A mechanic reaches its goal: it becomes ready and says so, as its own dispatchReady does.</summary>
    private static void Ready(BaseMechanic mechanic, GameMechanics kind)
    {
        // The flag is set before the event goes out, so a listener that reads it finds the
        // mechanic ready.
        mechanic.readyToComplete = true;
        mechanic.dispatchEvent(Events.MECHANIC_READY_TO_COMPLETE, kind, false);
    }

    /// <summary>
    /// Finds the banner by its child name "Instruction"; renaming that object breaks the lookup.
    /// </summary>
    private static UIRect Banner(HudParts hud, GameMechanics step) =>
        hud.panelOf(step).Transform.Find("Instruction")!.GetComponent<RectTransform>()!.ScreenRect;

    private static UIRect Rect(Component c) => c.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>
    /// Two rectangles overlap only if they do so on both axes. The comparisons are strict, so
    /// touching edges are allowed: an element ending at x = 100 does not cover a thing that begins
    /// at 100.
    /// </summary>
    private static void AssertCoversNone(UIRect element, IEnumerable<(string name, UIRect rect)> things)
    {
        foreach (var (name, r) in things)
            Assert.False(element.Left < r.Right && r.Left < element.Right && element.Top < r.Bottom && r.Top < element.Bottom,
                $"{element} covers the {name} drawn at {r} in the {Screen.Width}x{Screen.Height} window");
    }

    /// <summary>Where an object's meshes are drawn: every vertex projected through the main camera.</summary>
    private static UIRect Drawn(Transform root)
    {
        var camera = Camera.Main!;
        // The extremes start reversed, so the first vertex sets all four. If no vertex is found
        // they stay reversed, and the width assertion below reports that nothing is drawn.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var renderer in root.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.Filter?.SharedMesh is not { } mesh) continue;
            var m = renderer.Transform.LocalToWorldMatrix;
            foreach (var v in mesh.Vertices)
            {
                // Each vertex goes from mesh space to world space and then to the screen. The
                // result is the box around all of them, which can be larger than the visible
                // outline, so the cover check errs on the strict side.
                var p = camera.WorldToScreenPoint(Vector3.Transform(v, m));
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxY = MathF.Max(maxY, p.Y);
            }
        }
        Assert.True(maxX > minX, $"{root.GameObject.Name} draws nothing");
        return new UIRect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Where the jelly is drawn now: every vertex of its live mesh.</summary>
    private UIRect DrawnJelly() => Drawn(Game.set.jelly.Transform);
}
