/*
 * Start fills the registry from the direct children of the tagged UI root and makes the first one
 * the bottom of the stack; push, pop, present and dismiss look only at that registry and stack, so
 * initialization has to come first. Pushes and pops run through transition, whose finishing step
 * calls the did-hooks and hides the canvas that was left, while present and dismiss run their own
 * vertical tween and call no appear or disappear hooks. Because a tween can end after further
 * navigation, hiding is decided against the stack as it stands at that later moment.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace VelmoLib.UI;

/// <summary>
/// The menu navigator: registers the menu canvases under the scene's UI root by type and shows them through
/// a stack. A pushed menu slides or fades in over the current one, which is hidden when the animation ends;
/// pop goes back; a presented menu drops in from above over the current one, which stays visible, and
/// dismiss takes it away. The stack changes at once; the animations only finish the visual change.
/// </summary>
public class UIManager : BaseSingleton<UIManager>
{
    public const float kDefaultTransitionTime = 0.35f;
    public const float kDefaultPresentTransitionTime = 0.35f;

    /// <summary>
    /// Kept in child order of the UI root; entry 0 becomes the initial menu, so reordering the
    /// children in the scene changes which menu opens first.
    /// </summary>
    public List<UIBaseMenuCanvas> _uiList = new();
    /// <summary>
    /// Holds one canvas per type: when two children share a type, the later child replaces the
    /// earlier here, though both stay in _uiList.
    /// </summary>
    public Dictionary<UIMenuType, UIBaseMenuCanvas> _uiDict = new();
    /// <summary>
    /// The bottom entry is the root menu, which pop and dismiss refuse to remove; both need at
    /// least two entries.
    /// </summary>
    public Stack<CanvasPresentation> _activeMenuStack = new();
    /// <summary>
    /// Refers to the same entry as the top of _activeMenuStack once a navigation call has returned.
    /// Code that changes one must change the other.
    /// </summary>
    public CanvasPresentation? _currentPresentation;

    public CanvasPresentation? currentPresentation => _currentPresentation;

    protected override void Start() => initalize();

    /// <summary>
    /// Loading comes before choosing the initial menu because the choice reads _uiList. With no
    /// tagged UI root the load only logs, and the empty list then makes setInitialMenuElement
    /// throw.
    /// </summary>
    public void initalize()
    {
        loadObjectsInRuntime();
        setInitialMenuElement();
        var root = _currentPresentation?.canvas;
        if (root is null)
        {
            string name = _uiList.Count > 0 ? _uiList[0].Name : GameObject.FindWithTag(Tags.UI)?.Transform.ChildCount > 0
                ? GameObject.FindWithTag(Tags.UI)!.Transform.GetChild(0).GameObject.Name : "";
            throw new InvalidOperationException($"[UIManager::Start] Canvas '{name}' does NOT HAVE UIBaseMenuCanvas component! Add UIBaseMenuCanvas component to the Canvas.");
        }
        root.menuWillAppear();
        // The did-hook goes through the tween system instead of being called here, so it follows
        // menuWillAppear as a separate step; ignoring the time scale lets it run while game time
        // is stopped.
        Tweens.DelayedCall(0f, root.menuDidAppear, ignoreTimeScale: true);
    }

    public void loadObjectsInRuntime()
    {
        var uiRoot = GameObject.FindWithTag(Tags.UI);
        if (uiRoot is null)
        {
            Log.Error("[UIManager::loadObjectsInRuntime] No scene object is tagged " + Tags.UI);
            return;
        }
        foreach (var child in uiRoot.Transform.Children.ToArray())
        {
            var canvas = child.GameObject.GetComponent<UIBaseMenuCanvas>();
            if (canvas is null)
            {
                // A bad first child is fatal because the first child is meant to be the root menu;
                // once one canvas is registered, a later bad child is only logged and skipped.
                if (_uiList.Count == 0)
                    throw new InvalidOperationException($"[UIManager::Start] Canvas '{child.GameObject.Name}' does NOT HAVE UIBaseMenuCanvas component! Add UIBaseMenuCanvas component to the Canvas.");
                Log.Error($"[UIManager::Start] Canvas '{child.GameObject.Name}' does NOT HAVE UIBaseMenuCanvas component! Add UIBaseMenuCanvas component to the Canvas.");
                continue;
            }
            _uiDict[canvas.type] = canvas;
            _uiList.Add(canvas);
            // Registered canvases start hidden; setInitialMenuElement then switches the first one
            // back on.
            child.GameObject.SetActive(false);
        }
    }

    private void setInitialMenuElement()
    {
        // A current entry whose canvas still has a menu rectangle is kept, and its stack with it.
        if (_currentPresentation?.canvas.menu is not null) return;
        if (_uiList.Count == 0)
            throw new InvalidOperationException("[UIManager::setInitialMenuElement] The UI root has no menu canvas");
        var p = new CanvasPresentation(PresentationType.Pushed, _uiList[0]);
        _currentPresentation = p;
        p.activate();
        _activeMenuStack.Clear();
        _activeMenuStack.Push(p);
    }

    private UIBaseMenuCanvas lookUp(UIMenuType type) =>
        _uiDict.TryGetValue(type, out var c) ? c : throw new KeyNotFoundException($"[UIManager] No menu of type {type} is registered");

    private void setSortOrder(UIBaseMenuCanvas c, int order)
    {
        if (c.canvas is { } canvas) canvas.SortOrder = order;
    }

    public void push(UIMenuType type, float time = kDefaultTransitionTime, TransitionType transitionType = TransitionType.Slide)
    {
        // Both lookups throw before anything is changed, so an unregistered type or a missing
        // initialization leaves the stack and the canvases as they were.
        var target = lookUp(type);
        var leaving = requireCurrent();
        // The order is the stack depth before the new entry is added: over a lone root the target
        // gets 1, over two entries it gets 2, so each deeper menu draws above the one pushed
        // before it.
        setSortOrder(target, _activeMenuStack.Count);
        target.GameObject.SetActive(true);
        target.menuWillAppear();
        leaving.canvas.menuWillDisappear();
        transition(transitionType, OperationType.Push, target.menu, time, leaving.canvas, target, leaving, null);
        var p = new CanvasPresentation(PresentationType.Pushed, target);
        _currentPresentation = p;
        _activeMenuStack.Push(p);
    }

    public void pop(float time = kDefaultTransitionTime, TransitionType transitionType = TransitionType.Slide, Action? onComplete = null)
    {
        var leaving = requireCurrent();
        if (leaving.presentationType == PresentationType.Presented)
        {
            dismiss(time, onComplete);
            return;
        }
        if (_activeMenuStack.Count < 2)
        {
            // This refusal returns without calling onComplete.
            Log.Warning("[UIManager::pop] The root menu stays on the stack");
            return;
        }
        _activeMenuStack.Pop();
        popTo(leaving, time, transitionType, onComplete);
    }

    public void pop(UIMenuType type, float time = kDefaultTransitionTime, TransitionType transitionType = TransitionType.Slide, Action? onComplete = null)
    {
        var leaving = requireCurrent();
        // A presented menu on top is dismissed by itself; the requested type is not consulted and
        // no further entries are removed.
        if (leaving.presentationType == PresentationType.Presented)
        {
            dismiss(time, onComplete);
            return;
        }
        if (leaving.canvas.type == type)
        {
            // already on screen: going "back" to it would hide the menu being looked at
            Log.Warning($"[UIManager::pop] {type} is already the current menu");
            onComplete?.Invoke();
            return;
        }
        // Stops at the nearest entry of the type, or at the root when the type is not on the
        // stack. With MainMenu, Settings, Game from bottom to top, asking for MainMenu removes
        // Game and Settings.
        while (_activeMenuStack.Count >= 2 && _activeMenuStack.Peek().canvas.type != type)
        {
            var removed = _activeMenuStack.Pop();
            removed.canvas.menuWillDisappear();
            removed.canvas.menuDidDisappear();
        }
        popTo(leaving, time, transitionType, onComplete);
    }

    /// <summary>The entry now on top arrives and the one that was current leaves, with the pop animation.</summary>
    private void popTo(CanvasPresentation leaving, float time, TransitionType transitionType, Action? onComplete)
    {
        var arriving = _activeMenuStack.Peek();
        arriving.canvas.menuWillAppear();
        leaving.canvas.menuWillDisappear();
        arriving.activate();
        _currentPresentation = arriving;
        transition(transitionType, OperationType.Pop, arriving.canvas.menu, time, leaving.canvas, arriving.canvas, leaving, onComplete);
    }

    public void present(UIMenuType type, float time = kDefaultPresentTransitionTime)
    {
        var target = lookUp(type);
        if (_currentPresentation?.canvas == target)
        {
            // already on screen: a second entry of it would be left behind, current but hidden, by its dismissal
            Log.Info($"[UIManager::present] {type} is already the current menu");
            return;
        }
        setSortOrder(target, _activeMenuStack.Count);
        target.GameObject.SetActive(true);
        if (target.menu is { } menu)
        {
            menu.Transform.DOKill();
            // Starts one menu height up and drops to 0: a menu 1080 high begins at y 1080. dismiss
            // sends it back to that same height.
            menu.AnchoredPosition = new Vector2(0, menu.Size.Y);
            menu.Transform.DOLocalMoveY(0f, time).SetEase(Ease.OutBack);
        }
        var p = new CanvasPresentation(PresentationType.Presented, target);
        _currentPresentation = p;
        _activeMenuStack.Push(p);
    }

    public void dismiss(float time, Action? onComplete = null)
    {
        if (_activeMenuStack.Count < 2 || _activeMenuStack.Peek().presentationType != PresentationType.Presented)
        {
            Log.Warning("[UIManager::dismiss] Only a presented menu can be dismissed; the stack stays as it is");
            return;
        }
        var dismissed = _activeMenuStack.Pop();
        _currentPresentation = _activeMenuStack.Peek();
        _currentPresentation.activate();
        var menu = dismissed.canvas.menu;
        float h = menu?.Size.Y ?? 0f;
        if (time > 0f && menu is not null)
        {
            menu.Transform.DOKill();
            menu.Transform.DOLocalMoveY(h, time).SetEase(Ease.InBack).OnComplete(() =>
            {
                hideUnlessShown(dismissed);
                onComplete?.Invoke();
            });
            return;
        }
        // With a time of zero or less there is no tween: the menu is placed at its raised
        // position, hidden, and onComplete runs before dismiss returns.
        if (menu is not null) menu.AnchoredPosition = new Vector2(0, h);
        hideUnlessShown(dismissed);
        onComplete?.Invoke();
    }

    /// <summary>
    /// Deactivates an entry's canvas at the end of its leaving animation, unless a later navigation has
    /// brought that canvas back on screen meanwhile (it is current, or below a presented menu on top).
    /// </summary>
    private void hideUnlessShown(CanvasPresentation leaving)
    {
        // A stack enumerates from the top down. The walk passes through presented entries and ends
        // at the first pushed one, since whatever lies below a pushed menu is covered. Canvases
        // are compared, not entries, because a canvas shown again gets a new entry: if Settings is
        // popped and pushed again before the slide ends, the old slide's finish finds it on top
        // and leaves it active.
        foreach (var entry in _activeMenuStack)
        {
            if (entry.canvas == leaving.canvas) return;
            if (entry.presentationType != PresentationType.Presented) break;
        }
        leaving.deactivate();
    }

    private CanvasPresentation requireCurrent() =>
        _currentPresentation ?? throw new InvalidOperationException("[UIManager] initalize has not run");

    private void transition(TransitionType transitionType, OperationType opType, RectTransform? menu, float time,
        UIBaseMenuCanvas currentCanvas, UIBaseMenuCanvas targetCanvas, CanvasPresentation presentation, Action? onComplete)
    {
        if (menu is null) return;
        // Hooks run while the left canvas is still active, and onComplete comes last, after the
        // decision to hide it.
        void finished()
        {
            targetCanvas.menuDidAppear();
            currentCanvas.menuDidDisappear();
            hideUnlessShown(presentation);
            onComplete?.Invoke();
        }
        switch (transitionType, opType)
        {
            case (TransitionType.Slide, OperationType.Push):
                // Push places the menu one width to the right and slides it to 0; pop sets no
                // start and moves from the menu's present x.
                menu.Transform.LocalPosition = new Vector3(menu.Size.X, 0, 0);
                menu.Transform.DOLocalMoveX(0f, time).SetEase(Ease.OutExpo).OnComplete(finished);
                break;
            case (TransitionType.Slide, OperationType.Pop):
                menu.Transform.DOLocalMoveX(0f, time).SetEase(Ease.OutExpo).OnComplete(finished);
                break;
            case (TransitionType.FadeIn, _):
                var arriving = menu.GameObject.GetComponent<CanvasGroup>();
                var leavingGroup = currentCanvas.menuGroup;
                if (arriving is null)
                {
                    Log.Error($"[UIManager::transition] Menu '{menu.Name}' has no opacity group to fade");
                    finished();
                    return;
                }
                // an earlier fade of either menu still completes (and hides the menu it was leaving) before this one starts
                arriving.DOKill(complete: true);
                leavingGroup?.DOKill(complete: true);
                // Has to follow the completed fades, which would otherwise leave their own end
                // value on the group. The leaving group is optional, so only the arriving fade
                // carries the finishing step.
                arriving.Alpha = 0f;
                if (leavingGroup is not null)
                {
                    leavingGroup.Alpha = 1f;
                    leavingGroup.DOFade(0f, time);
                }
                arriving.DOFade(1f, time).OnComplete(finished);
                break;
        }
    }
}
