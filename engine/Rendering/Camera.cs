using System.Numerics;

namespace Engine;

/// <summary>
/// A view of the scene: pose from its transform (looking along its forward, +z), a perspective or
/// orthographic projection, a clear mode and an optional target texture (else the window).
/// Screen points are pixels with the origin at the top-left, like <see cref="Input.PointerPosition"/>.
/// The view matrix is GL's: the inverse of the camera's world pose (without scale) with z flipped, so
/// the camera looks down -z in view space.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> _enabled = new();
    private Matrix4x4? _customProjection;

    static Camera() => World.Resetting += () => _enabled.Clear();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half of the vertical size of an orthographic view, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Where the camera draws (null: the window).</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Cameras render in increasing depth order.</summary>
    public float Depth { get; set; }

    /// <summary>Layers drawn (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>
    /// The first enabled camera tagged "MainCamera" on an active object (or, when none is tagged, the first
    /// enabled camera); null when there is none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in _enabled)
            {
                if (c.IsDestroyed) continue;
                if (c.GameObject.Tag == MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => _enabled;

    internal static List<Camera> EnabledList => _enabled;

    /// <summary>The part of the target the camera draws into (shares from the bottom-left); the whole target by default.</summary>
    public ViewportRect Rect { get; set; } = ViewportRect.Full;

    /// <summary>Width of the camera's target in pixels.</summary>
    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;

    /// <summary>Height of the camera's target in pixels.</summary>
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;

    /// <summary>Width ÷ height of the part of the target the camera draws into.</summary>
    public float Aspect
    {
        get
        {
            float h = PixelHeight * Rect.Height;
            return h <= 0f ? 1f : PixelWidth * Rect.Width / h;
        }
    }

    // the viewport in pixels of the target, origin bottom-left
    private (float x, float y, float w, float h) ViewportPixels =>
        (Rect.X * PixelWidth, Rect.Y * PixelHeight, MathF.Max(Rect.Width * PixelWidth, 1e-6f), MathF.Max(Rect.Height * PixelHeight, 1e-6f));

    /// <summary>The camera's pose without scale (row-vector: world = cameraLocal * M); +z is forward.</summary>
    private Matrix4x4 Pose => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>World to GL view space (right-handed, looking down -z).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(Pose, out var inv);
            return inv * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            Matrix4x4.Invert(WorldToCameraMatrix, out var m);
            return m;
        }
    }

    /// <summary>The GL projection (clip z in -1..1) of this camera; setting it overrides the computed one.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _customProjection ?? (Orthographic
            ? OrthographicMatrix(OrthographicSize * Aspect, OrthographicSize, NearClipPlane, FarClipPlane)
            : PerspectiveMatrix(FieldOfView, Aspect, NearClipPlane, FarClipPlane));
        set => _customProjection = value;
    }

    public void ResetProjectionMatrix() => _customProjection = null;

    /// <summary>
    /// The projection as the device wants it for drawing into a texture. Our device keeps texture rows
    /// bottom-up like the window, so this is the projection itself.
    /// </summary>
    public Matrix4x4 GetGpuProjectionMatrix(bool renderIntoTexture) => ProjectionMatrix;

    /// <summary>Row-vector GL perspective matrix (view space looks down -z; clip z in -1..1).</summary>
    public static Matrix4x4 PerspectiveMatrix(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * Mathf.Deg2Rad * 0.5f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    /// <summary>Row-vector GL orthographic matrix for a view of half-width and half-height given.</summary>
    public static Matrix4x4 OrthographicMatrix(float halfWidth, float halfHeight, float near, float far) => new()
    {
        M11 = 1f / halfWidth,
        M22 = 1f / halfHeight,
        M33 = -2f / (far - near),
        M43 = -(far + near) / (far - near),
        M44 = 1f,
    };

    /// <summary>A ray from the near plane through a screen point (pixels, origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var (vx, vy, vw, vh) = ViewportPixels;
        float nx = 2f * (screenPoint.X - vx) / vw - 1f;
        float ny = 2f * (PixelHeight - screenPoint.Y - vy) / vh - 1f;
        return ViewportNdcToRay(nx, ny);
    }

    /// <summary>A ray through a viewport point (0..1 from the bottom-left corner).</summary>
    public Ray ViewportPointToRay(Vector2 viewportPoint) => ViewportNdcToRay(viewportPoint.X * 2f - 1f, viewportPoint.Y * 2f - 1f);

    private Ray ViewportNdcToRay(float nx, float ny)
    {
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        if (_customProjection is { } custom)
        {
            // unproject two points through the inverse of view * projection
            Matrix4x4.Invert(WorldToCameraMatrix * custom, out var inv);
            var a = Unproject(new Vector4(nx, ny, -1f, 1f), inv);
            var b = Unproject(new Vector4(nx, ny, 1f, 1f), inv);
            return new Ray(a, b - a);
        }
        if (Orthographic)
        {
            var local = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, NearClipPlane);
            return new Ray(pos + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        var dir = new Vector3(nx * t * Aspect, ny * t, 1f);
        var world = Vector3.Transform(dir, rot);
        return new Ray(pos + world * NearClipPlane, world);
    }

    private static Vector3 Unproject(Vector4 clip, Matrix4x4 inv)
    {
        var w = Vector4.Transform(clip, inv);
        return new Vector3(w.X, w.Y, w.Z) / w.W;
    }

    /// <summary>World point to screen: x, y in pixels (origin top-left), z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector4.Transform(new Vector4(world, 1f), WorldToCameraMatrix);
        var clip = Vector4.Transform(view, ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        var (vx, vy, vw, vh) = ViewportPixels;
        return new Vector3(vx + (nx + 1f) * 0.5f * vw, PixelHeight - (vy + (ny + 1f) * 0.5f * vh), -view.Z);
    }

    /// <summary>World point to viewport: x, y 0..1 from the bottom-left of the camera's rect, z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var (vx, vy, vw, vh) = ViewportPixels;
        return new Vector3((s.X - vx) / vw, (PixelHeight - s.Y - vy) / vh, s.Z);
    }

    /// <summary>Screen point (pixels, origin top-left) with z = distance in front of the camera, to world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var forward = Transform.Forward;
        float along = Vector3.Dot(ray.Direction, forward);
        float startDepth = Vector3.Dot(ray.Origin - Transform.Position, forward);
        return ray.GetPoint((screen.Z - startDepth) / MathF.Max(along, 1e-6f));
    }

    /// <summary>Draws the scene through this camera into its target now (nothing without a graphics device).</summary>
    public void Render() => RenderSystem.RenderCamera(this);

    protected override void OnEnable()
    {
        if (!_enabled.Contains(this)) _enabled.Add(this);
    }

    protected override void OnDisable() => _enabled.Remove(this);
}
