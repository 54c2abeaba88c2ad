using System.Numerics;
using Engine;
using Engine.Audio;
using VelmoLib;

/// <summary>
/// A noise that may sound often but not in a pile: at most one start per interval, taking its sources in
/// turn, never cutting off a source that still plays, each start at a random pitch.
/// </summary>
[Serializable]
public class RepeatableSound
{
    public List<AudioSource> _effects = new();
    public float _playInterval;
    /// <summary>x = lowest, y = highest pitch.</summary>
    public Vector2 _pitch = new(1f, 1f);
    public float _lastPlay;
    public int _index;

    public void tryToPlay()
    {
        if (Time.GameTime - _lastPlay < _playInterval) return;
        // the scene data must give at least one source; without any there is nothing to play
        if (_effects.Count == 0) return;
        var source = _effects[_index % _effects.Count];
        if (!EngineObject.IsAlive(source) || source.IsPlaying) return;
        source.Pitch = _pitch.randomBetweenXY();
        source.Play();
        _lastPlay = Time.GameTime;
        _index += 1;
    }
}
