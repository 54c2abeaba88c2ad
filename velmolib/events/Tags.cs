namespace VelmoLib;

public static class Tags
{
    /// <summary>Tag of the scene object under which the cameras live.</summary>
    public const string Camera = "CameraParentTag";

    /// <summary>Tag of the scene object under which the interface canvases live.</summary>
    public const string UI = "UIParentTag";
}
