namespace Engine.Tweening;

/// <summary>
/// Dead tween cores of one kind, holding no references and waiting to be used again, so starting a tween in the steady
/// state makes no garbage. Only the frame loop's thread touches the tweens, so no locking.
/// </summary>
internal static class TweenPool<T> where T : TweenCore, new()
{
    private static readonly Stack<T> _free = new();

    /// <summary>How many cores wait in this pool.</summary>
    internal static int FreeCount => _free.Count;

    internal static T Take()
    {
        if (!_free.TryPop(out var core)) return new T();
        core.Clear();
        core._version++;
        core._pooled = false;
        return core;
    }

    internal static void Return(TweenCore core)
    {
        core._pooled = true;
        _free.Push((T)core);
    }
}
