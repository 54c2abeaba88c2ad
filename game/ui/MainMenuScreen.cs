using Engine;
using VelmoLib;

/// <summary>
/// The main menu's own behaviour: Play takes the player into the game scene behind a fading cover with
/// the loading bar; the level line shows the stored level; a photo of the gallery opens large and closes
/// with a tap anywhere.
/// </summary>
public sealed class MainMenuScreen : Behaviour
{
    public const float coverFadeIn = 0.25f;
    public const float coverFadeOut = 0.35f;

    public DataSO? _data;
    public Engine.UI.Text? _levelText;

    /// <summary>"Level 5" in the player's language (the HUD's level format).</summary>
    public static string levelLine(int level) => UILevelNumber.line(level);
    public Engine.UI.Button? _playButton;
    public GameObject? _photoViewer;
    public Engine.UI.RawImage? _largePhoto;

    /// <summary>True while a photo is shown large.</summary>
    public bool photoOpen => _photoViewer is not null && _photoViewer.ActiveSelf;

    public void openPhoto(Texture photo)
    {
        if (_photoViewer is null || _largePhoto is null) return;
        _largePhoto.Texture = photo;
        _photoViewer.SetActive(true);
    }

    public void closePhoto() => _photoViewer?.SetActive(false);

    /// <summary>The transition of a press on Play: a quick fade to the cover, the bar, a fade back.</summary>
    public static ISceneTransition playTransition() =>
        new DefaultTransition { transitionInDuration = coverFadeIn, transitionOutDuration = coverFadeOut };

    protected override void Start()
    {
        if (_levelText is not null && _data is not null) _levelText.Value = levelLine(_data.level);
    }

    public void onPlayPressed() => SceneManager.instance?.loadSceneAsync(SceneNames.Game, playTransition());
}
