using Engine;
using Engine.UI;

namespace VelmoLib.UI;

/// <summary>
/// A menu canvas the menu navigator shows and hides. Its <see cref="menu"/> is the rectangle of its first
/// child: the transitions move and fade that, never the canvas itself.
/// </summary>
public class UIBaseMenuCanvas : Behaviour
{
    public UIMenuType _type;

    public UIMenuType type => _type;

    /// <summary>The layout rectangle of the canvas object's first child, or null when it has none.</summary>
    public RectTransform? menu => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<RectTransform>() : null;

    /// <summary>The opacity group on the menu rectangle (the fades use it), or null.</summary>
    public CanvasGroup? menuGroup => menu?.GameObject.GetComponent<CanvasGroup>();

    /// <summary>The canvas component on this object (its sort order follows the menu stack).</summary>
    public Canvas? canvas => GetComponent<Canvas>();

    public virtual void menuWillAppear() { }

    public virtual void menuDidAppear() { }

    public virtual void menuWillDisappear() { }

    public virtual void menuDidDisappear() { }
}
