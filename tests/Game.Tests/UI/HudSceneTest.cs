using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Flow;
using TestSupport;
using VelmoLib;
using GameScenes;

namespace Game.Tests.UI;

/// <summary>
/// The real game scene with its HUD, and stand-in mechanics of the test's choosing in the level sequence
/// (the shipped game has none yet): the level cycle's events drive the HUD as they will in play.
/// </summary>
public abstract class HudSceneTest : GameSceneTest
{
    protected HudParts Hud = null!;
    protected readonly List<LevelCycleTests.TestMechanic> Mechanics = new();
    protected readonly List<string> Seen = new();
    protected GamePointer GameInput = null!;

    /// <summary>Counts the presses that reach the game through the engine's pointer.</summary>
    public sealed class GamePointer : Behaviour
    {
        public int downs;
        protected override void Update()
        {
            if (Input.PointerDown) downs++;
        }
    }

    private sealed class Recorder : Behaviour
    {
        public List<string> seen = null!;
        protected override void OnEnable()
        {
            this.addListener(Events.NEXT_MECHANIC_PRESSED, (_, e) => seen.Add("NEXT_MECHANIC_PRESSED " + e.data));
            this.addListener(Events.UI_NEXT_LEVEL_PRESSED, (_, e) => seen.Add("UI_NEXT_LEVEL_PRESSED " + (e.data is null ? "null" : e.data)));
            this.addListener(Events.LEVEL_COMPLETE, (_, e) => seen.Add("LEVEL_COMPLETE " + e.data));
            this.addListener(Events.LEVEL_LOADED, (_, e) => seen.Add("LEVEL_LOADED " + e.data));
            this.addListener(Events.SETTINGS_SOUND_STATE_CHANED, (_, e) => seen.Add("SOUND " + e.data));
        }
    }

    /// <summary>Boots the saves and the game scene with the given mechanics; the first frame has not run yet.</summary>
    protected void StartGame(params GameMechanics[] mechanics)
    {
        Boot();
        // the level plays the test's mechanics only, not the shipped ones
        Game.flow.mechanics.Clear();
        foreach (var kind in mechanics)
        {
            var m = new GameObject("Mechanic " + kind).AddComponent<LevelCycleTests.TestMechanic>();
            m._mechanic = kind;
            Mechanics.Add(m);
            GameSceneBuilder.addMechanic(Game, m);
        }
        Hud = Game.hud;
        new GameObject("recorder").AddComponent<Recorder>().seen = Seen;
        GameInput = new GameObject("game input").AddComponent<GamePointer>();
    }

    protected DataSO Data => PersistenceSetup.dataSO;

    /// <summary>A quick click (down and up before the next frame) at the middle of an element, where it is drawn.</summary>
    protected static void Tap(Component element)
    {
        Pointer.Click(Center(element));
        Frames(1);
    }

    /// <summary>A press held for some frames at the middle of an element, where it is drawn.</summary>
    protected static void PressOn(Component element, int holdFrames = 3) => PressAtPixel(Center(element), holdFrames);

    protected LevelManager Manager => Game.flow.manager;

    protected static bool Shown(Component c) => c.GameObject.ActiveInHierarchy;

    protected UINextMechanicButton NextButtonOf(GameMechanics m) => Hud.panelOf(m)._nextButton!;

    protected static float Alpha(CanvasGroup? g) => g!.Alpha;

    protected static Vector2 Center(Component c) => c.GetComponent<RectTransform>()!.ScreenRect.Center;
}
