using System.Numerics;
using Engine;
using Engine.UI;
using VelmoLib;

/// <summary>
/// Keeps the HUD's banners and buttons off what the player must touch, in every window shape: every
/// frame the step's things to touch (the jelly with its target shape, the tools on the rack, the paint
/// boxes, the popper, the dye injector) are taken where they are drawn, and each laid-out element gets a
/// free place (<see cref="SafeArea.place"/>) away from them, from the top of the HUD (level pill, step
/// bar, settings) and from the elements placed before it. A banner wants the top, a button the bottom,
/// where the thumb is. An element that shows stays where it is while its place stays free, so nothing
/// jumps under the finger; it moves only when something comes over it or the window changes. A next
/// button's entry slide is shortened so that it enters inside the window.
/// </summary>
public class UISafeAreaLayout : Behaviour
{
    /// <summary>Where an element would rather be.</summary>
    public enum Want { Top, Bottom }

    public sealed class Entry
    {
        public RectTransform rect = null!;
        public Want want;
        /// <summary>The next button that slides in inside this slot, if it is one.</summary>
        public UINextMechanicButton? slides;
        public float designedSlide;
        internal UIRect placed;
        internal bool hasPlace;
    }

    /// <summary>The share of the window's height a button pays for standing at a side instead of the middle.</summary>
    public const float SideColumnCost = 0.35f;

    public readonly List<Entry> _entries = new();
    /// <summary>The HUD's own top (level pill, step bar and labels, settings): nothing is laid over it.</summary>
    public readonly List<RectTransform> _keepClear = new();
    public Canvas? _canvas;

    private readonly List<UIRect> _avoid = new();
    private readonly Dictionary<Transform, UIRect> _resting = new();
    private int _width = -1, _height = -1;
    private bool _replaceAll = true;
    private long _shownSet = -1;

    private static readonly SafeArea.Column[] CentreOnly = { SafeArea.Column.Centre };
    private static readonly SafeArea.Column[] AnyColumn = { SafeArea.Column.Centre, SafeArea.Column.Right, SafeArea.Column.Left };

    /// <summary>Lays an element out from now on; it is anchored at the lower-left corner of its (window-wide) parent.</summary>
    public Entry add(RectTransform rect, Want want, UINextMechanicButton? slides = null)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        var e = new Entry { rect = rect, want = want, slides = slides, designedSlide = slides?._showAnimationMoveDistance ?? 0f };
        _entries.Add(e);
        return e;
    }

    /// <summary>The rectangle an element was last given (window pixels), if it has one.</summary>
    public UIRect? placeOf(RectTransform rect)
    {
        foreach (var e in _entries)
            if (e.rect == rect && e.hasPlace) return e.placed;
        return null;
    }

    protected override void OnEnable()
    {
        this.addListener(Events.GAME_MECHANIC_CHANGED, onStepChanged);
        this.addListener(Events.LEVEL_LOADED, onLevelLoaded);
    }

    protected override void OnDisable()
    {
        this.removeListener(Events.GAME_MECHANIC_CHANGED, onStepChanged);
        this.removeListener(Events.LEVEL_LOADED, onLevelLoaded);
    }

    private void onStepChanged(object sender, Event<GameMechanics> e) => _replaceAll = true;

    private void onLevelLoaded(object sender, Event<int> e)
    {
        // the boxes of the last level are gone and the new ones stand where the new level puts them
        _resting.Clear();
        _replaceAll = true;
    }

    protected override void LateUpdate() => layout();

    /// <summary>Places every shown element now (the HUD does this after every frame's movement).</summary>
    public void layout()
    {
        if (Screen.Width != _width || Screen.Height != _height)
        {
            _width = Screen.Width;
            _height = Screen.Height;
            _replaceAll = true;
        }
        // an element that came or went frees or takes a place: everything shown is placed afresh
        long shownSet = 0;
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].rect.GameObject.ActiveInHierarchy) shownSet = shownSet * 31 + i + 1;
        if (shownSet != _shownSet)
        {
            _shownSet = shownSet;
            _replaceAll = true;
        }
        _avoid.Clear();
        foreach (var r in _keepClear)
            if (r.GameObject.ActiveInHierarchy) _avoid.Add(r.ScreenRect);
        touchAreas(_avoid);
        float s = _canvas?.ScaleFactor ?? SafeArea.scaleFactor;
        // banners first, from the top down; then the buttons, from the bottom up, round them
        for (int pass = 0; pass < 2; pass++)
            foreach (var e in _entries)
                if (e.want == (pass == 0 ? Want.Top : Want.Bottom)) layout(e, s);
        _replaceAll = false;
    }

    private void layout(Entry e, float s)
    {
        if (!e.rect.GameObject.ActiveInHierarchy) return;
        var size = e.rect.SizeDelta * s;
        bool shown = e.slides is null || e.slides.button is { } b && b.GameObject.ActiveSelf;
        // a shown element stays while nothing has come over it; a hidden one always takes the best place
        if (!_replaceAll && shown && e.hasPlace && Vector2.Distance(e.placed.Size, size) < 0.5f && isClear(e.placed))
        {
            _avoid.Add(e.placed);
            return;
        }
        float wanted = e.want == Want.Top ? 0f : Screen.Height;
        e.placed = e.want == Want.Top ? SafeArea.place(size, _avoid, wanted, CentreOnly, out _) : placeBottom(size);
        e.hasPlace = true;
        e.rect.AnchoredPosition = new Vector2(e.placed.X / s, (Screen.Height - e.placed.Bottom) / s);
        if (e.slides is not null)
        {
            // the slide starts right of the place and stays inside the window
            float room = MathF.Max(0f, (Screen.Width - SafeArea.gap - e.placed.Right) / s);
            e.slides._showAnimationMoveDistance = MathF.Min(e.designedSlide, room);
        }
        _avoid.Add(e.placed);
    }

    /// <summary>A button's place: the lowest free spot in the middle, unless a side spot is lower by more than the side's cost.</summary>
    private UIRect placeBottom(Vector2 size)
    {
        var middle = SafeArea.place(size, _avoid, Screen.Height, CentreOnly, out bool middleFree);
        float cost = SideColumnCost * Screen.Height;
        UIRect best = middle;
        float bestScore = middleFree ? Screen.Height - middle.Bottom : float.MaxValue;
        foreach (var column in AnyColumn)
        {
            if (column == SafeArea.Column.Centre) continue;
            var side = SafeArea.place(size, _avoid, Screen.Height, stackalloc[] { column }, out bool free);
            if (!free) continue;
            float score = Screen.Height - side.Bottom + cost;
            if (score < bestScore)
            {
                best = side;
                bestScore = score;
            }
        }
        return best;
    }

    private bool isClear(UIRect r)
    {
        if (r.Left < 0f || r.Top < 0f || r.Right > Screen.Width || r.Bottom > Screen.Height) return false;
        foreach (var a in _avoid)
            if (SafeArea.overlaps(r, a)) return false;
        return true;
    }

    // ---- what the player touches ----

    /// <summary>
    /// Adds where the current step's things to touch are drawn: the jelly (now and in its target shape),
    /// and the step's tools, boxes, popper or injector where they rest (a thing in the player's hand is
    /// counted where it was last seen resting, so the layout does not follow the finger).
    /// </summary>
    public void touchAreas(List<UIRect> into)
    {
        var camera = Camera.Main;
        if (camera is null) return;
        if (activeStep() is not { } current) return;
        if (jellyRect(camera) is { } jelly) into.Add(jelly);
        switch (current)
        {
            case MeshManipulationMechanic shaping:
                foreach (var tool in shaping._manipulators)
                    if (tool != null) addResting(into, tool.Transform, tool.state == ManipulatorState.INACTIVE, camera);
                break;
            case PaintDropMechanic { _toolsParent: { } row }:
                for (int i = 0; i < row.ChildCount; i++)
                    if (row.GetChild(i).GameObject.GetComponent<PaintParticleBox>() is { } box) addResting(into, box.Transform, !box.selected, camera);
                break;
            case PaintPopMechanic pop when pop._paintPopper is { } popper:
                addResting(into, popper.Transform, popper.state == PaintPopperState.IDLE && !Input.PointerHeld, camera);
                break;
            case PaintingBonusStep { bonusLevel: true, _painting._injector: { } injector }:
                addResting(into, injector.Transform, !Input.PointerHeld, camera);
                break;
        }
    }

    private void addResting(List<UIRect> into, Transform thing, bool resting, Camera camera)
    {
        if (resting && SafeArea.drawnRect(thing, camera) is { } now)
        {
            _resting[thing] = now;
            into.Add(now);
        }
        else if (_resting.TryGetValue(thing, out var last)) into.Add(last);
        else if (SafeArea.drawnRect(thing, camera) is { } seen) into.Add(seen);
    }

    /// <summary>The mechanic being played now, if any.</summary>
    public static BaseMechanic? activeStep()
    {
        if (LevelManager.instance is not { } manager) return null;
        foreach (var m in manager.levelMechanics)
            if (m != null && m.currentState == MechanicState.ACTIVE) return m;
        return null;
    }

    /// <summary>Where the jelly shows: its live surface, its first shape and its target shape (a few hundred of its vertices, projected).</summary>
    public static UIRect? jellyRect(Camera camera)
    {
        var jelly = LevelLoader.instance?.elasticMesh;
        if (jelly == null || !jelly.GameObject.ActiveInHierarchy) return null;
        var vertices = jelly.vertices;
        if (vertices is null || vertices.Length == 0) return null;
        var at = (jelly._meshRenderer != null ? jelly._meshRenderer.Transform : jelly.Transform).LocalToWorldMatrix;
        int step = Math.Max(1, vertices.Length / JellySamples);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        void add(Vector3 local)
        {
            var p = camera.WorldToScreenPoint(Vector3.Transform(local, at));
            if (p.Z <= 0f) return;
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        for (int i = 0; i < vertices.Length; i += step)
        {
            var v = vertices[i];
            add(v.initialPosition);
            add(v.finalPosition);
            add(v.currentPosition);
        }
        if (maxX < minX) return null;
        return new UIRect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>How many of the jelly's vertices are looked at to find where it shows.</summary>
    public const int JellySamples = 400;
}
