using Engine;
using Engine.UI;
using VelmoLib;

/// <summary>A HUD item that fills while the level progress runs through its range and stays full after it.</summary>
public class UIMechanicProgressItem : Behaviour
{
    public float _minProgress;
    public float _maxProgress = 1f;
    public Image? _fillImage;

    protected override void OnEnable() => this.addListener(Events.LEVEL_PROGRESS, onLevelProgress);

    protected override void OnDisable() => this.removeListener(Events.LEVEL_PROGRESS, onLevelProgress);

    public void onLevelProgress(object sender, Event<float> e)
    {
        if (_fillImage is null) return;
        _fillImage.FillAmount = fillFor(e.data);
    }

    public float fillFor(float p)
    {
        if (p >= _maxProgress) return 1f;
        if (p < _minProgress) return 0f;
        return (p - _minProgress) / (_maxProgress - _minProgress);
    }
}
