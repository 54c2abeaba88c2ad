using Engine;
using Engine.UI;

/// <summary>
/// A HUD line that counts a paint goal ("12 / 40"): it reads the count and the goal every frame and
/// rewrites its text only when one of them changes.
/// </summary>
public sealed class PaintCounterText : Behaviour
{
    public Text? _text;
    public Func<(int count, int goal)> _source = () => (0, 0);
    private (int count, int goal) _shown = (-1, -1);

    protected override void LateUpdate()
    {
        if (_text == null) return;
        var now = _source();
        if (now.count > now.goal) now.count = now.goal;
        if (now == _shown) return;
        _shown = now;
        _text.Value = now.count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + now.goal.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
