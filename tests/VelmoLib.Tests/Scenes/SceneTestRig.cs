using Engine;
using Engine.UI;
using TestSupport;
using VelmoLib;

namespace VelmoLib.Tests.SceneLoading;

/// <summary>
/// A first scene as the scene data sets it up: a transition agent with its cover, bar, bar background and
/// text on a canvas, and (when asked) a scene manager over a progress record; plus two registered scenes
/// to go to, "GameScene" and "MainMenuScene", and the progress values heard on the bus.
/// </summary>
public abstract class SceneTestRig : EngineTest
{
    public sealed class Record : IProgressRecord
    {
        public int level { get; set; } = 1;
        public long firstLaunchTime { get; set; }
        public long initialPlayTime { get; set; }
    }

    protected readonly Record Progress = new();
    protected readonly List<float> ProgressHeard = new();
    protected TransitionAgent Agent = null!;
    protected Image Cover = null!, Bar = null!, BarBackground = null!;
    protected Text BarText = null!;

    protected SceneTestRig()
    {
        Scenes.Register(SceneNames.Game, s => new GameObject("game content", s));
        Scenes.Register(SceneNames.Menu, s => new GameObject("menu content", s));
        Dispatcher.instance!.add(SceneManager.SCENE_LOADING_PROGRESS, (_, e) => ProgressHeard.Add(e.data));
    }

    protected TransitionAgent MakeAgent()
    {
        var root = new GameObject("Transition");
        root.SetActive(false);
        var canvas = RectTransform.Create("Canvas", root.Transform);
        canvas.GameObject.AddComponent<Canvas>();
        Image Widget(string name) => RectTransform.Create(name, canvas.Transform).Stretch().GameObject.AddComponent<Image>();
        Cover = Widget("Cover");
        Cover.Alpha = 0f; // faded out until a transition covers the screen
        BarBackground = Widget("Bar BG");
        Bar = Widget("Bar");
        BarText = RectTransform.Create("Text", canvas.Transform).GameObject.AddComponent<Text>();
        Agent = root.AddComponent<TransitionAgent>();
        Agent._transitionImage = Cover;
        Agent._loadingBar = Bar;
        Agent._loadingBarBG = BarBackground;
        Agent._progressText = BarText;
        root.SetActive(true);
        return Agent;
    }

    protected SceneManager MakeManager(int level)
    {
        Progress.level = level;
        if (Agent is null) MakeAgent();
        var go = new GameObject("SceneManager");
        go.SetActive(false);
        var manager = go.AddComponent<SceneManager>();
        manager._dataSO = Progress;
        manager._transitionAgent = Agent;
        go.SetActive(true);
        return manager;
    }

    protected static bool Shown(Component widget) => widget.GameObject.ActiveSelf;

    /// <summary>Runs frames until the condition holds (the scene load's worker runs meanwhile); fails after 10 s of frames.</summary>
    protected static void FramesUntil(Func<bool> condition, string what)
    {
        for (int i = 0; i < 600 && !condition(); i++)
        {
            Frames(1);
            Thread.Sleep(1);
        }
        Assert.True(condition(), "waited in vain for " + what);
    }
}
