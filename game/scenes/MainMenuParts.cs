using Engine;
using Engine.UI;
using VelmoLib;

namespace GameScenes;

/// <summary>What <see cref="MainMenuSceneBuilder.build"/> made: the run's managers, the backdrop and the menu's controls.</summary>
public sealed class MainMenuParts
{
    public Database database = null!;
    public ApplicationInitializer initializer = null!;
    public TransitionAgent transitionAgent = null!;
    public SceneManager sceneManager = null!;
    public Camera camera = null!;
    public TerrainGenerator terrain = null!;
    public GameObject jelly = null!;
    /// <summary>The player's last finished jelly shown on the plate (null: the shipped heart).</summary>
    public MainMenuSceneBuilder.KeptJelly? keptJelly;
    public MainMenuScreen screen = null!;
    public SettingsMenuBuilder.Parts settings = null!;
    public Button playButton = null!;
    public Button settingsButton = null!;
    public Text levelText = null!;
    public List<RawImage> gallery = new();
    public PauseMenu pause = null!;
}
