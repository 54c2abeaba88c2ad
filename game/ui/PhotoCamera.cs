using Engine;
using Engine.UI;
using VelmoLib;

/// <summary>
/// Takes a photo of each finished jelly: the main camera's picture without the interface, rendered into a
/// square render texture as the finale starts (the jelly shaped and painted, the last paint balls' bursts
/// settled, before it rises and bursts) or, for a level without a finale, at the level's completion. At completion the photo is saved as
/// photos/level-NNNN.png in the data folder and shown on the level-complete screen's polaroid. A photo
/// that cannot be saved is one warning; the game goes on. Without a graphics device no photo is taken.
/// </summary>
public sealed class PhotoCamera : Behaviour
{
    public const int photoSize = 384;

    /// <summary>The photo frames the jelly closer than the game's view does.</summary>
    public const float photoFieldOfView = 19f;

    public RawImage? _polaroid;

    private RenderTexture? _photo;
    private bool _takenThisLevel;

    // kept for the next photo: a level's end allocates nothing large
    private byte[]? _pixels;
    private readonly PngEncoder _encoder = new();
    private readonly MemoryStream _png = new();
    private Task? _saving;

    /// <summary>The last photo taken (null before the first or without a graphics device).</summary>
    public RenderTexture? photo => _photo;

    /// <summary>The frame in which the last photo was taken (-1 before the first).</summary>
    public int photoFrame { get; private set; } = -1;

    protected override void OnEnable()
    {
        this.addListener(Events.LEVEL_LOADED, onLevelLoaded);
        this.addListener(Events.FINALE_STARTED, onFinaleStarted);
        this.addListener(Events.LEVEL_COMPLETE, onLevelComplete);
    }

    protected override void OnDisable()
    {
        this.removeListener(Events.LEVEL_LOADED, onLevelLoaded);
        this.removeListener(Events.FINALE_STARTED, onFinaleStarted);
        this.removeListener(Events.LEVEL_COMPLETE, onLevelComplete);
    }

    protected override void OnDestroy()
    {
        waitForSave();
        _photo?.Release();
        _photo = null;
    }

    // the read-back buffer is made with the scene, not in the level-complete frame
    protected override void Start()
    {
        if (Graphics.IsReady) _pixels ??= new byte[photoSize * photoSize * 4];
    }

    private void onLevelLoaded(object sender, Event<int> e) => _takenThisLevel = false;

    private void onFinaleStarted(object sender, Event<int> e) => takePhoto();

    private void onLevelComplete(object sender, Event<int> e)
    {
        if (!_takenThisLevel) takePhoto();
        if (_photo is null) return;
        savePhoto(PhotoAlbum.pathOf(e.data + 1));
        if (_polaroid is not null) _polaroid.Texture = _photo;
    }

    /// <summary>Renders the main camera into the photo; false without a device or a camera.</summary>
    public bool takePhoto()
    {
        var camera = Camera.Main;
        if (!Graphics.IsReady || camera is null) return false;
        if (_photo is null)
        {
            _photo = new RenderTexture(photoSize, photoSize, 24, RenderTextureFormat.ARGB32, "Jelly Photo");
            if (!_photo.Create())
            {
                Log.Warning("[PhotoCamera::takePhoto] The photo's render texture could not be made.");
                _photo = null;
                return false;
            }
        }
        var target = camera.TargetTexture;
        float fieldOfView = camera.FieldOfView;
        camera.TargetTexture = _photo;
        camera.FieldOfView = photoFieldOfView;
        // the jelly's dye as the frame has it at this point (its upload may still be under way)
        JellyInjectionSim.syncDyeTextures();
        try { camera.Render(); }
        finally
        {
            camera.TargetTexture = target;
            camera.FieldOfView = fieldOfView;
            Graphics.SetRenderTarget(null);
        }
        _takenThisLevel = true;
        photoFrame = Time.FrameCount;
        return true;
    }

    /// <summary>
    /// The photo's pixels are read back here, on the frame loop; encoding and writing them happen on a
    /// worker so that the level-complete frame does not wait for them. One write at a time: a new photo
    /// waits for the one before.
    /// </summary>
    private void savePhoto(string path)
    {
        if (PhotoAlbum.unusable) return;
        waitForSave();
        _pixels ??= new byte[photoSize * photoSize * 4];
        if (!_photo!.ReadRgba8Upright(_pixels))
        {
            Log.Warning($"[PhotoCamera::savePhoto] The photo could not be read back for {path}.");
            return;
        }
        var pixels = _pixels;
        var encoder = _encoder;
        var png = _png;
        _saving = Task.Run(() =>
        {
            png.SetLength(0);
            encoder.Encode(pixels, photoSize, photoSize, png);
            PhotoAlbum.write(path, png.GetBuffer().AsSpan(0, (int)png.Length));
        });
    }

    /// <summary>Waits until the last photo asked for is on the disk (or its failure was said).</summary>
    public void waitForSave()
    {
        var saving = _saving;
        if (saving is null) return;
        try
        {
            saving.Wait();
        }
        catch (AggregateException e)
        {
            Log.Warning($"[PhotoCamera::savePhoto] The photo could not be written: {e.InnerException?.Message}");
        }
        _saving = null;
    }
}
