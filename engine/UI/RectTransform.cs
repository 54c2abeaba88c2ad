using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The layout rectangle of an interface element, in reference units with y upwards, relative to its
/// parent's rectangle. The anchors are fractions of the parent's rectangle; the pivot is a fraction of
/// this rectangle; the size is the anchors' span plus <see cref="SizeDelta"/>; the pivot sits at the
/// anchors' reference point plus <see cref="AnchoredPosition"/>, which is the object's local x and y
/// (so moves of the transform move the element). The transform's local scale scales the element and its
/// children about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private float _feedbackScale = 1f;

    // where the interface's current layout put the element (see UISystem.ScreenRectOf)
    internal UIRect _laidOutScreen;
    internal long _laidOutVersion;

    public Vector2 AnchorMin { get => _anchorMin; set => UISystem.SetLaidOut(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => UISystem.SetLaidOut(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => UISystem.SetLaidOut(ref _pivot, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => UISystem.SetLaidOut(ref _sizeDelta, value); }

    /// <summary>An extra scale about the pivot for visual feedback (a button's press), on top of the local scale.</summary>
    public float FeedbackScale { get => _feedbackScale; set => UISystem.SetLaidOut(ref _feedbackScale, value); }

    internal override void Attach(GameObject go)
    {
        base.Attach(go);
        // moves and scales of the object now move the element
        go.Transform._rect ??= this;
        UISystem.InvalidateLayout();
    }

    internal override void DestroyedByEngine()
    {
        if (GameObjectOrNull is { } go && go.Transform._rect == this)
        {
            go.Transform._rect = null;
            foreach (var c in go.Components)
                if (c is RectTransform other && other != this && !other.IsDestroyed)
                {
                    go.Transform._rect = other;
                    break;
                }
        }
        UISystem.InvalidateLayout();
    }

    /// <summary>The pivot's offset from the anchors' reference point: the transform's local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var d = value - OffsetMin;
            SizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var d = value - OffsetMax;
            SizeDelta += d;
            AnchoredPosition += d * Pivot;
        }
    }

    /// <summary>The rectangle's size in reference units (before scaling).</summary>
    public Vector2 Size => LocalRect.size;

    /// <summary>The rectangle in the parent's layout space: lower-left corner and size.</summary>
    public (Vector2 min, Vector2 size) LocalRect
    {
        get
        {
            UISystem.ParentLayout(this, out var pmin, out var psize, out _, out _);
            return Layout(pmin, psize);
        }
    }

    /// <summary>The canvas this element draws on, or null when none is above it.</summary>
    public Canvas? Canvas => UISystem.CanvasOf(this);

    /// <summary>The drawn rectangle in window pixels (origin top-left), scales included.</summary>
    public UIRect ScreenRect => UISystem.ScreenRectOf(this);

    /// <summary>Lays the rectangle out inside a parent rectangle (lower-left corner and size).</summary>
    public (Vector2 min, Vector2 size) Layout(Vector2 parentMin, Vector2 parentSize)
    {
        var aMin = parentMin + AnchorMin * parentSize;
        var aMax = parentMin + AnchorMax * parentSize;
        // a rectangle squeezed below nothing is empty, not turned inside out
        var size = Vector2.Max(Vector2.Zero, aMax - aMin + SizeDelta);
        var pivotAt = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        return (pivotAt - size * Pivot, size);
    }

    /// <summary>Anchors all four corners to the parent's corners with no margin.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Anchors the element at one point of the parent (x, y fractions) with a fixed size and the pivot at the same fractions.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position) => Place(anchor, anchor, size, position);

    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Makes a new interface object with a rectangle under the given parent (a canvas or another element).</summary>
    public static RectTransform Create(string name, Transform? parent, Scene? scene = null)
    {
        var go = new GameObject(name, scene ?? parent?.GameObject.Scene);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Layer = parent?.GameObject.Layer ?? go.Layer;
        return go.AddComponent<RectTransform>();
    }
}
