using System.Numerics;
using Engine;
using Engine.UI;
using GameScenes;

/// <summary>
/// The HUD benchmarks' two cases of a frame: "Steady" leaves the screen as it is; "Moving" moves the first
/// mechanic panel by a pixel and back on alternate frames, as a tween moves it. The pointer rests over the
/// top of the HUD, so every frame hover-tests it.
/// </summary>
public sealed class HudNudge
{
    private readonly RectTransform _panel;
    private readonly Vector2 _rest;
    private readonly bool _moving;
    private int _frame;

    public HudNudge(HudParts hud, string frameCase)
    {
        _panel = hud.panels[0].GameObject.GetComponent<RectTransform>()!;
        _rest = _panel.AnchoredPosition;
        _moving = frameCase == "Moving";
        Input.Script!.PointerMoveTo(new Vector2(HudScreens.Width / 2f, 60f));
    }

    /// <summary>What changes before this frame's step.</summary>
    public void BeforeStep()
    {
        if (_moving) _panel.AnchoredPosition = _rest + new Vector2((++_frame & 1) == 0 ? 0f : 1f, 0f);
    }
}
