namespace VelmoLib.UI;

/// <summary>One entry of the menu stack: a menu and how it was shown.</summary>
public sealed class CanvasPresentation
{
    public CanvasPresentation(PresentationType presentationType, UIBaseMenuCanvas canvas)
    {
        this.presentationType = presentationType;
        this.canvas = canvas;
    }

    public PresentationType presentationType { get; }

    public UIBaseMenuCanvas canvas { get; }

    public void activate() => canvas.GameObject.SetActive(true);

    public void deactivate() => canvas.GameObject.SetActive(false);
}
