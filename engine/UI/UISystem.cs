using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The interface layer of the frame: lays out the enabled canvases, hit-tests presses from the top canvas
/// down during the frame's input phase (a press taken here never reaches the game through
/// <see cref="Input"/>), and draws every canvas over the finished 3D frame in one pass. Headless it
/// lays out and hit-tests the same way and draws nothing.
/// The layout is kept between its uses: every change that can move, show, hide or restack an element (a
/// rectangle's anchors, pivot, size or feedback scale, its object's local position or scale, a parent
/// changed, an object shown or hidden, an element, graphic, group or canvas added, removed, enabled or
/// disabled, a group's opacity or blocking, a canvas's order or reference) counts up the layout's
/// version, and a window of another size lays it out again too. The hit tests, the hover check and the
/// drawing of a frame share one layout while nothing changes between them.
/// </summary>
public static class UISystem
{
    /// <summary>Render-phase order of the interface pass: after the scene's cameras (order 0).</summary>
    public const int RenderOrder = 1000;

    internal struct Entry
    {
        public RectTransform Rect;
        public Graphic? Graphic;
        public UIRect Screen;
        public float Alpha;
        public bool Raycastable;
        public float PixelsPerUnit;
    }

    private static readonly List<Canvas> _canvases = new();
    private static Entry[] _entries = new Entry[64];
    private static int _entryCount;
    private static bool _orderDirty;
    private static bool _registered;
    private static long _serial;
    private static Button? _pressed;
    // the element list is current while its version is the layout's and the window has its size
    private static long _layoutVersion = 1;
    private static long _laidOutVersion;
    private static int _laidOutWidth, _laidOutHeight;

    static UISystem() => World.Resetting += ResetState;

    /// <summary>The enabled canvases in drawing order (bottom first).</summary>
    public static IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>Where the interface is drawn: null for the window, else a render texture of the screen's size (tests, captures).</summary>
    public static RenderTexture? TargetTexture { get; set; }

    /// <summary>The button a held press started on, if any.</summary>
    public static Button? PressedButton => _pressed;

    internal static (float w, float h) ScreenSize => (Screen.Width, Screen.Height);

    internal static long NextSerial() => ++_serial;

    /// <summary>How many times the element list was laid out since the world's reset (tests, diagnostics).</summary>
    internal static int LayoutCount { get; private set; }

    /// <summary>Something that places, shows or stacks elements changed: the next use lays the interface out again.</summary>
    internal static void InvalidateLayout() => _layoutVersion++;

    /// <summary>Sets a value the layout reads; a new value lays the interface out again at its next use.</summary>
    internal static void SetLaidOut<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        InvalidateLayout();
    }

    private static bool LayoutIsCurrent =>
        _laidOutVersion == _layoutVersion && _laidOutWidth == Screen.Width && _laidOutHeight == Screen.Height;

    internal static void MarkOrderDirty()
    {
        _orderDirty = true;
        InvalidateLayout();
    }

    internal static void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _orderDirty = true;
        InvalidateLayout();
        if (_registered) return;
        _registered = true;
        World.AddSystem(FramePhase.Render, DrawFrame, RenderOrder);
    }

    internal static void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        InvalidateLayout();
        // with no canvas left the list is not laid out again: let go of what it held
        if (_canvases.Count == 0) ClearEntries();
    }

    private static void ClearEntries()
    {
        Array.Clear(_entries, 0, _entryCount);
        _entryCount = 0;
    }

    private static void ResetState()
    {
        _canvases.Clear();
        ClearEntries();
        _layoutVersion++;
        _laidOutVersion = 0;
        LayoutCount = 0;
        _pressed = null;
        TargetTexture = null;
        KeepLayout = true;
        UIFont.ResetDefault();
        UIDraw.ForgetShadows();
        UILayerCache.Forget();
    }

    // ---- layout ----

    /// <summary>The canvas above an element (its own when it is one), or null.</summary>
    internal static Canvas? CanvasOf(RectTransform rt)
    {
        for (var t = rt.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    /// <summary>
    /// The layout rectangle an element is placed in, and the map from that layout space to its canvas's
    /// space (canvas = local × scale + offset).
    /// </summary>
    internal static void ParentLayout(RectTransform rt, out Vector2 min, out Vector2 size, out Vector2 scale, out Vector2 offset)
    {
        for (var t = rt.Transform.Parent; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<Canvas>() is { } canvas)
            {
                min = Vector2.Zero;
                size = canvas.Size;
                scale = Vector2.One;
                offset = Vector2.Zero;
                return;
            }
            if (go.GetComponent<RectTransform>() is { } parent)
            {
                Resolve(parent, out min, out size, out scale, out offset);
                return;
            }
        }
        min = Vector2.Zero;
        size = new Vector2(Screen.Width, Screen.Height);
        scale = Vector2.One;
        offset = Vector2.Zero;
    }

    /// <summary>An element's own layout rectangle and the map of its children's layout space to canvas space.</summary>
    private static void Resolve(RectTransform rt, out Vector2 min, out Vector2 size, out Vector2 scale, out Vector2 offset)
    {
        if (rt.GameObject.GetComponent<Canvas>() is { } canvas)
        {
            min = Vector2.Zero;
            size = canvas.Size;
            scale = Vector2.One;
            offset = Vector2.Zero;
            return;
        }
        ParentLayout(rt, out var pmin, out var psize, out var ps, out var po);
        (min, size) = rt.Layout(pmin, psize);
        Compose(rt, min, size, ps, po, out scale, out offset);
    }

    private static void Compose(RectTransform rt, Vector2 min, Vector2 size, Vector2 ps, Vector2 po, out Vector2 scale, out Vector2 offset)
    {
        var ls = rt.Transform.LocalScale;
        var s = new Vector2(ls.X, ls.Y) * rt.FeedbackScale;
        var pivot = min + size * rt.Pivot;
        scale = ps * s;
        offset = ps * (pivot - pivot * s) + po;
    }

    internal static UIRect ScreenRectOf(RectTransform rt)
    {
        // an element laid out in the current layout is where the hit tests and the drawing see it
        if (rt._laidOutVersion == _laidOutVersion && LayoutIsCurrent) return rt._laidOutScreen;
        return ResolveScreenRect(rt);
    }

    /// <summary>The element's window rectangle worked out afresh from its rectangle and its parents'.</summary>
    internal static UIRect ResolveScreenRect(RectTransform rt)
    {
        Resolve(rt, out var min, out var size, out var scale, out var offset);
        var canvas = CanvasOf(rt);
        return ToScreen(min * scale + offset, size * scale, canvas?.ScaleFactor ?? 1f, canvas is null);
    }

    private static UIRect ToScreen(Vector2 cmin, Vector2 csize, float sf, bool pixelsAlready)
    {
        if (csize.X < 0) { cmin.X += csize.X; csize.X = -csize.X; }
        if (csize.Y < 0) { cmin.Y += csize.Y; csize.Y = -csize.Y; }
        if (pixelsAlready) return new UIRect(cmin.X, Screen.Height - cmin.Y - csize.Y, csize.X, csize.Y);
        return new UIRect(cmin.X * sf, Screen.Height - (cmin.Y + csize.Y) * sf, csize.X * sf, csize.Y * sf);
    }

    // ---- the frame's element list ----

    private static void SortCanvases()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // insertion sort: stable, and no allocation
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Later(_canvases[j], c))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Later(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.EnableSerial > b.EnableSerial;

    /// <summary>
    /// The visible graphics of the interface as laid out now, in drawing order: the window rectangle and
    /// the colour with every opacity group applied (for the frame benchmarks' bare replay of the interface);
    /// of a raw image with a known content, the part of it that is drawn.
    /// </summary>
    internal static List<(UIRect screen, Color color)> VisibleRectangles()
    {
        LayOutIfChanged();
        var list = new List<(UIRect, Color)>();
        for (int i = 0; i < _entryCount; i++)
        {
            ref var e = ref _entries[i];
            if (e.Graphic is not { IsActiveAndEnabled: true } g) continue;
            float a = e.Alpha * g.Color.A;
            if (!(a > 0f && e.Screen.Width > 0f && e.Screen.Height > 0f)) continue;
            var shown = e.Screen;
            // an image with a known content draws only the part over it
            if (g is RawImage raw && !raw.ShownPart(e.Screen, 1f, out shown)) continue;
            list.Add((shown, g.Color.WithAlpha(a)));
        }
        return list;
    }

    /// <summary>Whether the layout is kept between its uses; off, every hit test and drawing lays it out afresh (for comparing the two).</summary>
    internal static bool KeepLayout { get; set; } = true;

    /// <summary>Lays the interface out unless the element list is still current.</summary>
    internal static void LayOutIfChanged()
    {
        if (!KeepLayout || !LayoutIsCurrent) Build();
    }

    /// <summary>Lays out every enabled canvas into the element list, in drawing order.</summary>
    private static void Build()
    {
        SortCanvases();
        ClearEntries();
        _laidOutVersion = _layoutVersion;
        _laidOutWidth = Screen.Width;
        _laidOutHeight = Screen.Height;
        LayoutCount++;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled) continue;
            float sf = canvas.ScaleFactor;
            var size = canvas.Size;
            var go = canvas.GameObject;
            float alpha = 1f;
            bool ray = true;
            ApplyGroup(go, ref alpha, ref ray);
            if (go.GetComponent<RectTransform>() is { } own)
                Add(own, go.GetComponent<Graphic>(), ToScreen(Vector2.Zero, size, sf, false), alpha, ray, sf);
            VisitChildren(canvas.Transform, Vector2.Zero, size, Vector2.One, Vector2.Zero, alpha, ray, sf);
        }
    }

    private static void VisitChildren(Transform parent, Vector2 pmin, Vector2 psize, Vector2 ps, Vector2 po, float alpha, bool ray, float sf)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var go = child.GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) continue;
            if (go.GetComponent<Canvas>() is not null) continue; // a canvas is a layer of its own
            float a = alpha;
            bool r = ray;
            ApplyGroup(go, ref a, ref r);
            var rt = go.GetComponent<RectTransform>();
            if (rt is null)
            {
                VisitChildren(child, pmin, psize, ps, po, a, r, sf);
                continue;
            }
            var (min, size) = rt.Layout(pmin, psize);
            Compose(rt, min, size, ps, po, out var s, out var o);
            var screen = ToScreen(min * s + o, size * s, sf, false);
            Add(rt, go.GetComponent<Graphic>(), screen, a, r && a > 0f, sf);
            VisitChildren(child, min, size, s, o, a, r, sf);
        }
    }

    private static void ApplyGroup(GameObject go, ref float alpha, ref bool ray)
    {
        if (go.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
        {
            alpha *= g.Alpha;
            if (!g.BlocksRaycasts) ray = false;
        }
    }

    private static void Add(RectTransform rt, Graphic? g, UIRect screen, float alpha, bool ray, float sf)
    {
        if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        rt._laidOutScreen = screen;
        rt._laidOutVersion = _laidOutVersion;
        _entries[_entryCount++] = new Entry { Rect = rt, Graphic = g, Screen = screen, Alpha = alpha, Raycastable = ray, PixelsPerUnit = sf };
    }

    // ---- presses ----

    /// <summary>The topmost element that takes a press at the point (window pixels), or null.</summary>
    public static Graphic? Raycast(Vector2 point)
    {
        LayOutIfChanged();
        return RaycastBuilt(point);
    }

    private static Graphic? RaycastBuilt(Vector2 point)
    {
        for (int i = _entryCount - 1; i >= 0; i--)
        {
            ref var e = ref _entries[i];
            if (!e.Raycastable || e.Graphic is not { } g) continue;
            if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            if (e.Screen.Contains(point)) return g;
        }
        return null;
    }

    /// <summary>The button that a press on the graphic goes to: on it or on one of its parents.</summary>
    public static Button? ButtonOf(Graphic? g)
    {
        for (var t = g?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is { IsActiveAndEnabled: true } b) return b;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    /// <summary>A press began at the point; true when the interface takes it.</summary>
    internal static bool PressBegan(Vector2 point)
    {
        if (_canvases.Count == 0) return false;
        var hit = Raycast(point);
        if (hit is null) return false;
        ReleasePressed();
        var b = ButtonOf(hit);
        if (b is not null && b.IsInteractable)
        {
            _pressed = b;
            b.IsPressed = true;
        }
        return true;
    }

    /// <summary>The press ended at the point: the button it began on clicks when the pointer is still on it.</summary>
    internal static void PressEnded(Vector2 point)
    {
        var b = _pressed;
        ReleasePressed();
        if (b is null || b.IsDestroyed) return;
        if (ButtonOf(Raycast(point)) == b) b.Click();
    }

    internal static bool IsOver(Vector2 point) => _canvases.Count > 0 && Raycast(point) is not null;

    private static void ReleasePressed()
    {
        if (_pressed is { } p) p.IsPressed = false;
        _pressed = null;
    }

    // ---- drawing ----

    private static void DrawFrame()
    {
        if (!Graphics.IsReady || _canvases.Count == 0) return;
        LayOutIfChanged();
        if (_entryCount == 0) return;
        UILayerCache.Draw(_entries, _entryCount, TargetTexture);
    }

    /// <summary>Draws the interface now, outside the frame loop (benchmarks, tests): call it inside a frame of the window (raylib BeginDrawing and EndDrawing).</summary>
    public static void DrawNow() => DrawFrame();
}
