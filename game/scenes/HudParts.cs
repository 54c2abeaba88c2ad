using Engine;
using Engine.UI;
using VelmoLib.UI;

namespace GameScenes;

/// <summary>What <see cref="HudBuilder.build"/> made: the pieces the scene's other interface builders join and tests reach.</summary>
public sealed class HudParts
{
    public UIManager manager = null!;
    public Canvas hudCanvas = null!;
    public UIGameplay gameplay = null!;
    public UISafeAreaLayout layout = null!;
    public List<UIMechanicPanel> panels = new();
    public List<UINextMechanicButton> nextButtons = new();
    public List<UIMechanicProgressItem> progressItems = new();
    public List<UIStepTick> stepTicks = new();
    public UIShapeMatch? shapeMatch;
    public UIFirstTimeHints hints = null!;
    public UILevelGameProgress levelBar = null!;
    public UIProgressBar progressGroup = null!;
    public UILevelNumber levelNumber = null!;
    public Button settingsButton = null!;
    public Canvas settingsCanvas = null!;
    public UISettingsMenu settings = null!;
    public Button settingsClose = null!;
    public Canvas completeCanvas = null!;
    public UILevelComplete levelComplete = null!;
    /// <summary>The level-complete card, which the photo's polaroid joins.</summary>
    public RectTransform completeCard = null!;
    public UIPerfectProgress perfectProgress = null!;
    public Button nextLevelButton = null!;
    public List<Text> texts = new();

    /// <summary>The panel of a mechanic.</summary>
    public UIMechanicPanel panelOf(GameMechanics mechanic) => panels.First(p => p.mechanic == mechanic);
}
