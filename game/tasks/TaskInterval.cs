using Engine;

/// <summary>Runs an action on request, at most once per interval of game time.</summary>
public class TaskInterval
{
    private readonly Component _owner;
    private readonly float _interval;
    private readonly Action _task;
    private float _lastTime = -1f;

    public TaskInterval(Component owner, float interval, Action task)
    {
        _owner = owner;
        _interval = interval;
        _task = task;
    }

    public Component owner => _owner;

    /// <summary>Runs the action when the interval has passed since the last run; true when it ran.</summary>
    public bool requestTaskExecution()
    {
        float now = Time.GameTime;
        if (now - _lastTime < _interval)
            return false;
        _task();
        _lastTime = now;
        return true;
    }
}
