using System.Collections;
using Engine;

/// <summary>
/// Runs an action at most once per interval of game time, polling five times a second on its owner's
/// routines (so it stops when the owner is disabled or destroyed).
/// </summary>
public class TaskRepeater
{
    private readonly Behaviour _owner;
    private float _currentTime;
    private float _interval;
    private readonly Action _task;
    private bool _isBusy;
    private bool _isActive;
    private Coroutine? _updateCoroutine;

    /// <summary>Seconds of game time between two polls.</summary>
    public float updateFrequency = 0.2f;

    public TaskRepeater(Behaviour owner, float interval, Action task)
    {
        _owner = owner;
        _interval = interval;
        _task = task;
        _currentTime = Time.GameTime;
    }

    /// <summary>Seconds between runs.</summary>
    public float Frequency
    {
        get => _interval;
        set => _interval = value;
    }

    public bool isActive => _isActive;

    public void activate()
    {
        if (_isActive)
            return;
        _isActive = true;
        _updateCoroutine = _owner.StartCoroutine(update());
    }

    public void deactivate()
    {
        if (!_isActive)
            return;
        _isActive = false;
        _owner.StopCoroutine(_updateCoroutine);
        _updateCoroutine = null;
    }

    private IEnumerator update()
    {
        while (true)
        {
            if (!_isBusy && Time.GameTime - _currentTime >= _interval)
            {
                _isBusy = true;
                try
                {
                    _task();
                }
                finally
                {
                    _isBusy = false;
                }
                _currentTime = Time.GameTime;
            }
            yield return new WaitForSeconds(updateFrequency);
        }
    }
}
