using Engine;

namespace VelmoLib;

/// <summary>
/// Replays a sound asset with a pitch that rises with a value (a counter ticking up, a bar filling), at most
/// once per interval and once per distinct value, until the target pitch is reached. The target counts as
/// reached when the pitch asked for gets there (or the value is full), even where the engine plays a lower
/// pitch because the target lies above its limit.
/// </summary>
public class AudioPitcher
{
    public BasicAudioSO _audioSO;
    public float _initialPitch;
    public float _targetPitch;
    public float _interval;
    public string _value;
    public float _lastTime;
    public bool _isCompleted;

    public AudioPitcher(BasicAudioSO audioSO, float targetPitch, float interval)
    {
        _audioSO = audioSO;
        _initialPitch = audioSO.pitch;
        _targetPitch = targetPitch;
        _interval = interval;
        _isCompleted = false;
        _value = "";
        if (EngineObject.IsAlive(audioSO.source)) audioSO.source!.Pitch = _initialPitch;
        _lastTime = Time.GameTime;
    }

    public void tryToPlay(string currentValue, float normalizedValue)
    {
        if (_isCompleted || currentValue == _value || Time.GameTime - _lastTime < _interval) return;
        _value = currentValue;
        float asked = Mathf.Lerp(_initialPitch, _targetPitch, normalizedValue);
        _audioSO.pitch = asked;
        if (EngineObject.IsAlive(_audioSO.source)) _audioSO.play(_audioSO.source!);
        _lastTime = Time.GameTime;
        if (asked >= _targetPitch || normalizedValue >= 1f)
        {
            reset();
            _isCompleted = true;
        }
    }

    public void reset()
    {
        _value = "";
        _audioSO.pitch = _initialPitch;
        _lastTime = Time.GameTime;
    }
}
