/*
 * Holds only references and has no update of its own; code that has the HUD's root object reads
 * the parts from here instead of searching the hierarchy.
 */
using Engine;
using Engine.UI;
using VelmoLib.UI;

/// <summary>What the HUD builder made, kept on the HUD's root object so that tools and tests can reach it.</summary>
public sealed class HudParts : Component
{
    /// <summary>
    /// The null! initialisers only quiet the compiler: a field reads as null until the builder
    /// assigns it.
    /// </summary>
    public UIManager manager = null!;
    public Canvas hudCanvas = null!;
    public UIGameplay gameplay = null!;
    public UISafeAreaLayout layout = null!;
    /// <summary>
    /// Needs one entry per mechanic looked up: panelOf returns the first match and throws when
    /// there is none.
    /// </summary>
    public List<UIMechanicPanel> panels = new();
    public List<UINextMechanicButton> nextButtons = new();
    public List<UIMechanicProgressItem> progressItems = new();
    public List<UIStepTick> stepTicks = new();
    /// <summary>
    /// Nullable, unlike the other single parts, so check it before use.
    /// </summary>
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
    public UIPerfectProgress perfectProgress = null!;
    public Button nextLevelButton = null!;
    public List<Text> texts = new();

    /// <summary>The panel of a mechanic.</summary>
    public UIMechanicPanel panelOf(GameMechanics mechanic) => panels.First(p => p.mechanic == mechanic);
}
