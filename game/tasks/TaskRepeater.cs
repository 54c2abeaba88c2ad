using System.Collections;
using Engine;

/// <summary>
/// Runs an action at most once per interval of game time, polling five times a second on its owner's
/// routines. It stops (and reads as inactive, so that <see cref="activate"/> starts it again) when the owner
/// is disabled or destroyed. An action that throws is logged and tried again after the interval.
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
        // a routine the engine ended (its owner destroyed) leaves nothing polling: start a new one
        if (_isActive && _updateCoroutine is { Finished: false })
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
            if (!_owner.IsActiveAndEnabled)
            {
                _isActive = false;
                _updateCoroutine = null;
                yield break;
            }
            if (!_isBusy && Time.GameTime - _currentTime >= _interval)
            {
                _isBusy = true;
                try
                {
                    _task();
                }
                catch (Exception e)
                {
                    Log.Error($"[TaskRepeater::update] The task failed: {e.GetType().Name}: {e.Message}");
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
