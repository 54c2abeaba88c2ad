using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Draws the target shape as an overlay that shows the player where to press: a camera that copies the
/// game camera renders the target mesh's silhouette into a texture, and an edge pass turns it into a soft
/// line (<see cref="outlineTexture"/>), shown full-screen over the scene by the shaping panel's image.
/// The silhouette is drawn again only when the view (beyond a vibration's shake), the screen size or the shape
/// changed, and only while the overlay can be seen.
/// </summary>
public class OutlineCreator : Behaviour
{
    /// <summary>The layer of the outline object: only the outline camera draws it.</summary>
    public const int OutlineLayer = 13;

    /// <summary>The outline object's mesh filter; it shows the target shape.</summary>
    public MeshFilter _meshFilter = null!;
    /// <summary>Renders the outline object into the silhouette texture (rendered by this component, not by the frame).</summary>
    public Camera _outlineCamera = null!;
    /// <summary>Size of the textures relative to the screen.</summary>
    public float _resolutionFactor = 0.5f;
    /// <summary>The pass that turns the silhouette into the outline (shader "outline").</summary>
    public Material? _edgeMaterial;
    /// <summary>The interface's image over the scene that shows the outline (the shaping panel fades it in and out).</summary>
    public RawImage? _outlineImage;

    private RenderTexture? _outlineRenderTexture;
    private RenderTexture? _silhouette;
    private Mesh? _drawnMesh;
    private int _drawnMeshVersion = -1;
    private Vector3 _drawnPosition;
    private Quaternion _drawnRotation;
    private float _drawnFov = float.NaN;

    /// <summary>
    /// How far the camera may move (world units) or turn (degrees) from where the outline was drawn before
    /// it is drawn again: a vibration's short camera shake does not redraw it every frame.
    /// </summary>
    public const float RedrawDistance = 0.03f;
    public const float RedrawAngle = 0.2f;

    /// <summary>What the overlay shows (null until the component started).</summary>
    public RenderTexture? outlineTexture => _outlineRenderTexture;

    /// <summary>Told when <see cref="outlineTexture"/> is made again (a new screen size), so the image can show the new one.</summary>
    public event Action<RenderTexture>? outlineTextureChanged;

    /// <summary>How often the silhouette was drawn (diagnostics and tests).</summary>
    public int renders { get; private set; }

    protected override void Start()
    {
        ensureTextures();
        showInImage();
    }

    public void setMesh(Mesh mesh) => _meshFilter.SharedMesh = mesh;

    protected override void LateUpdate()
    {
        var main = Camera.Main;
        if (main is null || main == _outlineCamera) return;
        _outlineCamera.Transform.SetPositionAndRotation(main.Transform.Position, main.Transform.Rotation);
        _outlineCamera.FieldOfView = main.FieldOfView;
        _outlineCamera.NearClipPlane = main.NearClipPlane;
        _outlineCamera.FarClipPlane = main.FarClipPlane;
        bool resized = ensureTextures();
        showInImage();
        var mesh = _meshFilter.SharedMesh;
        var pose = _outlineCamera.Transform;
        bool changed = resized || !ReferenceEquals(mesh, _drawnMesh) || (mesh?.Version ?? -1) != _drawnMeshVersion
            || _outlineCamera.FieldOfView != _drawnFov || Vector3.Distance(pose.Position, _drawnPosition) > RedrawDistance
            || angleBetween(pose.Rotation, _drawnRotation) > RedrawAngle;
        // while the overlay is hidden (faded out, switched off) the outline waits: the first frame it shows
        // again it is drawn for the view of that frame
        if (!changed || !Graphics.IsReady || !overlayShown) return;
        _outlineCamera.TargetTexture = _silhouette;
        _outlineCamera.Render();
        if (_edgeMaterial is not null && _silhouette is not null) Graphics.Blit(_silhouette, _outlineRenderTexture, _edgeMaterial);
        if (_outlineImage is not null) _outlineImage.ContentRect = contentRect();
        _drawnMesh = mesh;
        _drawnMeshVersion = mesh?.Version ?? -1;
        _drawnPosition = pose.Position;
        _drawnRotation = pose.Rotation;
        _drawnFov = _outlineCamera.FieldOfView;
        renders++;
    }

    /// <summary>
    /// The image shows the texture, and of it exactly the part under the image's rectangle, so that the
    /// outline lies over the shape on the screen wherever the interface placed the image.
    /// </summary>
    private void showInImage()
    {
        if (_outlineImage is null || _outlineRenderTexture is null) return;
        _outlineImage.Texture = _outlineRenderTexture;
        var rect = _outlineImage.GetComponent<RectTransform>();
        if (rect is null || Screen.Width <= 0 || Screen.Height <= 0) return;
        var r = rect.ScreenRect;
        float w = Screen.Width, h = Screen.Height;
        // texture coordinates count v upwards from the bottom of the screen
        _outlineImage.UVRect = new Vector4(r.X / w, 1f - (r.Y + r.Height) / h, r.Width / w, r.Height / h);
    }

    /// <summary>Whether the overlay can be seen: its image is on, and neither it nor an opacity group above it is fully faded out. Without an image, always.</summary>
    private bool overlayShown
    {
        get
        {
            var image = _outlineImage;
            if (image is null) return true;
            if (!image.IsActiveAndEnabled || image.Alpha <= 0f) return false;
            for (var t = image.Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Alpha: <= 0f }) return false;
            return true;
        }
    }

    /// <summary>
    /// Where the outline just drawn can be seen in its texture (texture coordinates, v upwards): the target
    /// shape's bounds as the outline camera sees them, widened by the edge pass's reach and the filtering
    /// of the two textures; null (the whole texture) when the shape is not wholly in front of the camera.
    /// </summary>
    private Vector4? contentRect()
    {
        if (_meshFilter.GetComponent<MeshRenderer>() is not { } renderer || _outlineRenderTexture is null) return null;
        var b = renderer.Bounds;
        float u0 = float.MaxValue, v0 = float.MaxValue, u1 = float.MinValue, v1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = b.Center + new Vector3((i & 1) == 0 ? -b.Extents.X : b.Extents.X, (i & 2) == 0 ? -b.Extents.Y : b.Extents.Y, (i & 4) == 0 ? -b.Extents.Z : b.Extents.Z);
            var p = _outlineCamera.WorldToViewportPoint(corner);
            if (!(p.Z > _outlineCamera.NearClipPlane) || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) return null;
            u0 = MathF.Min(u0, p.X);
            u1 = MathF.Max(u1, p.X);
            v0 = MathF.Min(v0, p.Y);
            v1 = MathF.Max(v1, p.Y);
        }
        // the edge reaches its half-width of silhouette texels out; each texture's filter one more texel
        float reach = MathF.Ceiling(MathF.Max(_edgeMaterial?.GetFloat("_Width") ?? 1f, 1f)) + 3f;
        float mu = reach / _outlineRenderTexture.Width, mv = reach / _outlineRenderTexture.Height;
        u0 = MathF.Max(0f, u0 - mu);
        v0 = MathF.Max(0f, v0 - mv);
        u1 = MathF.Min(1f, u1 + mu);
        v1 = MathF.Min(1f, v1 + mv);
        return u1 > u0 && v1 > v0 ? new Vector4(u0, v0, u1 - u0, v1 - v0) : new Vector4(0f, 0f, 0f, 0f);
    }

    private static float angleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Makes the textures for the current screen size (releasing older ones); true when they were made now.</summary>
    private bool ensureTextures()
    {
        int w = Math.Max(1, (int)(Screen.Width * _resolutionFactor));
        int h = Math.Max(1, (int)(Screen.Height * _resolutionFactor));
        if (_outlineRenderTexture is not null && _outlineRenderTexture.Width == w && _outlineRenderTexture.Height == h) return false;
        releaseTextures();
        _silhouette = new RenderTexture(w, h, 0, RenderTextureFormat.ARGB32, "Outline silhouette") { FilterMode = FilterMode.Bilinear };
        _outlineRenderTexture = new RenderTexture(w, h, 0, RenderTextureFormat.ARGB32, "Outline") { FilterMode = FilterMode.Bilinear };
        _outlineCamera.TargetTexture = _silhouette;
        outlineTextureChanged?.Invoke(_outlineRenderTexture);
        return true;
    }

    private void releaseTextures()
    {
        _silhouette?.Release();
        _outlineRenderTexture?.Release();
        _silhouette = null;
        _outlineRenderTexture = null;
    }

    protected override void OnDestroy()
    {
        if (_outlineCamera != null) _outlineCamera.TargetTexture = null;
        releaseTextures();
    }
}
