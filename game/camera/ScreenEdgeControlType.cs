/// <summary>How the frustum controller decides whether its target is in view.</summary>
public enum ScreenEdgeControlType
{
    /// <summary>By the target's screen point in pixels and its depth.</summary>
    PixelPoint = 0,
    /// <summary>By the view's edges at the target's depth, in world units.</summary>
    UnitPoint = 1,
}
