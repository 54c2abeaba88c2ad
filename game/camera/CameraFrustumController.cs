using System.Numerics;
using Plane = Engine.Plane;
using Engine;

/// <summary>
/// A diagnostic on a camera: every frame, after all other per-frame work, it works out the corners of the
/// view at the far clip plane and decides whether <c>_target</c> lies in view, by its screen point
/// (<see cref="ScreenEdgeControlType.PixelPoint"/>) or by the view's edges at its depth
/// (<see cref="ScreenEdgeControlType.UnitPoint"/>, meant for a camera looking along world +z). The
/// result is kept in <see cref="isInsideOfFrustum"/>; the lines a development tool would draw are kept
/// in <see cref="debugLines"/>. Without a target nothing is in view.
/// </summary>
public class CameraFrustumController : Behaviour
{
    private const float DEG_TO_RAD = 0.017453292f;

    public Transform? _target;
    public ScreenEdgeControlType _screenEdgeControlType = ScreenEdgeControlType.UnitPoint;
    public Vector3 screenPointOfTarget;
    public Vector3 unitPointOfTarget;
    public Vector3 targetPositionInViewport;
    public bool isInsideOfFrustum;
    public float midX, midY;
    public Vector3 cameraRightEdgePos, cameraLeftEdgePos, cameraTopEdgePos, cameraBottomEdgePos;

    private Collider? _targetCollider;
    private Camera? _camera;
    private Vector3 _topRight, _topLeft, _bottomRight, _bottomLeft, _midRight, _midLeft;
    private readonly List<DebugLine> _debugLines = new();

    /// <summary>The far corners: top right, top left, bottom right, bottom left, middle right, middle left.</summary>
    public Vector3[] farPoints => new[] { _topRight, _topLeft, _bottomRight, _bottomLeft, _midRight, _midLeft };

    /// <summary>This frame's lines: blue to the far points, red to the edge points at the target's depth.</summary>
    public IReadOnlyList<DebugLine> debugLines => _debugLines;

    /// <summary>The gizmo spheres (radius 1, green) at the four far corners, once they were worked out.</summary>
    public Vector3[] gizmoCorners => _topRight == Vector3.Zero ? Array.Empty<Vector3>() : new[] { _topRight, _topLeft, _bottomRight, _bottomLeft };

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        _targetCollider = GetComponent<Collider>();
    }

    protected override void LateUpdate()
    {
        _debugLines.Clear();
        drawFrustumEdge();
        isInsideOfFrustum = isInsideFrustum();
    }

    protected override void OnDisable()
    {
        cameraRightEdgePos = Vector3.Zero;
        cameraLeftEdgePos = Vector3.Zero;
        cameraTopEdgePos = Vector3.Zero;
        cameraBottomEdgePos = Vector3.Zero;
    }

    public void drawFrustumEdge()
    {
        if (_camera is null) return;
        float far = _camera.FarClipPlane;
        float h = MathF.Tan(_camera.FieldOfView * 0.5f * DEG_TO_RAD) * far;
        float w = h * _camera.Aspect;
        var (r, u, f) = (Transform.Right, Transform.Up, Transform.Forward);
        var c = _camera.Transform.Position;
        Vector3 at(float x, float y) => c + r * x + u * y + f * far;
        _topRight = at(w, h);
        _topLeft = at(-w, h);
        _bottomRight = at(w, -h);
        _bottomLeft = at(-w, -h);
        _midRight = at(w, 0f);
        _midLeft = at(-w, 0f);
        // every frame: the lines are added one by one (an array of the points would be garbage each time)
        _debugLines.Add(new DebugLine(c, _topRight, Color.Blue));
        _debugLines.Add(new DebugLine(c, _topLeft, Color.Blue));
        _debugLines.Add(new DebugLine(c, _bottomRight, Color.Blue));
        _debugLines.Add(new DebugLine(c, _bottomLeft, Color.Blue));
        _debugLines.Add(new DebugLine(c, _midRight, Color.Blue));
        _debugLines.Add(new DebugLine(c, _midLeft, Color.Blue));
    }

    public bool isInsideFrustum() => _screenEdgeControlType == ScreenEdgeControlType.PixelPoint ? isInsideFrustumByPixel() : isInsideFrustumByUnit();

    public bool isInsideFrustumByPixel()
    {
        if (_camera is null || _target is null) return false;
        var s = _camera.WorldToScreenPoint(_target.Position);
        // the camera's screen points count rows from the top; this one counts them from the bottom
        screenPointOfTarget = new Vector3(s.X, _camera.PixelHeight - s.Y, s.Z);
        var p = screenPointOfTarget;
        return p.X >= 0f && p.X <= Screen.Width && p.Y >= 0f && p.Y <= Screen.Height
            && p.Z >= _camera.NearClipPlane && p.Z <= _camera.FarClipPlane;
    }

    public bool isInsideFrustumByUnit()
    {
        if (_camera is null || _target is null) return false;
        var target = _target.Position;
        float d = (target - Transform.Position).Z;
        float h = d * MathF.Tan(_camera.FieldOfView * 0.5f * DEG_TO_RAD);
        float w = h * _camera.Aspect;
        var (r, u, f) = (Transform.Right, Transform.Up, Transform.Forward);
        var c = _camera.Transform.Position;
        cameraRightEdgePos = c + r * w + f * d;
        cameraLeftEdgePos = c - r * w + f * d;
        cameraTopEdgePos = c + u * h + f * d;
        cameraBottomEdgePos = c - u * h + f * d;
        midX = (cameraRightEdgePos.X + cameraLeftEdgePos.X) / 2f;
        midY = (cameraTopEdgePos.Y + cameraBottomEdgePos.Y) / 2f;
        drawRedLine(cameraRightEdgePos, cameraLeftEdgePos, cameraTopEdgePos, cameraBottomEdgePos);
        unitPointOfTarget = new Vector3(target.X - cameraLeftEdgePos.X, target.Y - cameraBottomEdgePos.Y, d);
        targetPositionInViewport = new Vector3(
            Mathf.Lerp(-1f, 1f, Mathf.InverseLerp(0f, 2f * w, unitPointOfTarget.X)),
            Mathf.Lerp(-1f, 1f, Mathf.InverseLerp(0f, 2f * h, unitPointOfTarget.Y)),
            d);
        return cameraLeftEdgePos.X <= target.X && target.X <= cameraRightEdgePos.X
            && cameraBottomEdgePos.Y <= target.Y && target.Y <= cameraTopEdgePos.Y
            && _camera.NearClipPlane <= d && d <= _camera.FarClipPlane;
    }

    public void drawRedLine(Vector3 right, Vector3 left, Vector3 top, Vector3 bottom)
    {
        var c = _camera?.Transform.Position ?? Transform.Position;
        _debugLines.Add(new DebugLine(c, right, Color.Red));
        _debugLines.Add(new DebugLine(c, left, Color.Red));
        _debugLines.Add(new DebugLine(c, top, Color.Red));
        _debugLines.Add(new DebugLine(c, bottom, Color.Red));
    }

    /// <summary>Whether the bounds of the collider on this object touch the camera's view volume.</summary>
    public bool checkIfInsideTheFrustem()
    {
        if (_camera is null || _targetCollider is null) return false;
        var b = _targetCollider.Bounds;
        foreach (var plane in frustumPlanes(_camera))
        {
            var n = plane.Normal;
            var farthest = b.Center + new Vector3(MathF.Sign(n.X) * b.Extents.X, MathF.Sign(n.Y) * b.Extents.Y, MathF.Sign(n.Z) * b.Extents.Z);
            if (plane.GetDistanceToPoint(farthest) < 0f) return false;
        }
        return true;
    }

    /// <summary>The six planes of a perspective camera's view volume, their normals pointing inside.</summary>
    public static Plane[] frustumPlanes(Camera cam)
    {
        var t = cam.Transform;
        var (c, r, u, f) = (t.Position, t.Right, t.Up, t.Forward);
        float th = MathF.Tan(cam.FieldOfView * 0.5f * DEG_TO_RAD), tw = th * cam.Aspect;
        Plane side(Vector3 along, Vector3 edge)
        {
            var n = Vector3.Normalize(Vector3.Cross(along, edge));
            if (Vector3.Dot(n, f) < 0f) n = -n; // the view's axis lies inside
            return new Plane(n, c);
        }
        return new[]
        {
            new Plane(f, c + f * cam.NearClipPlane),
            new Plane(-f, c + f * cam.FarClipPlane),
            side(f - r * tw, u),
            side(f + r * tw, u),
            side(f - u * th, r),
            side(f + u * th, r),
        };
    }
}
