using System.Numerics;
using Engine.Tweening;

namespace Engine.Platform;

/// <summary>
/// How a vibration feels on the desktop: a short shake of the main camera. The shake is an offset along
/// the camera's own right and up axes, added just before the frame is drawn and taken away right after,
/// so whatever moves the camera (tweens, flights, follow scripts) keeps its own position and nothing but
/// the picture sees the shake. A new shake replaces one still running. It runs in real time.
/// </summary>
public static class VibrationShake
{
    private const int Vibrato = 40;

    // the shake's own random source: a vibration must not change what the game's seeded source draws next
    private static Random _random = new(7);
    private static Vector3 _offset;
    private static Tween? _tween;
    private static bool _registered;
    private static Camera? _shaken;
    private static Vector3 _restPosition;

    // the shake being started: only one shake lives at a time, so its path is drawn from these when it
    // starts, into arrays kept per length (a shake's length depends only on its duration)
    private static float _pendingStrength, _pendingDuration;
    private static readonly Dictionary<int, (Vector3[] points, float[] ends)> _paths = new();
    private static readonly Func<(Vector3[] points, float[] ends)> _pendingPath = static () => KeptPath(_pendingStrength, _pendingDuration);

    static VibrationShake() => World.Resetting += () =>
    {
        _offset = Vector3.Zero;
        _tween = null;
        _shaken = null;
        _random = new Random(7);
    };

    /// <summary>The offset in the camera's right/up axes (world units) that the next frame is drawn with.</summary>
    public static Vector3 Offset => _offset;

    public static bool IsShaking => _tween is { IsActive: true };

    /// <summary>Shakes the main camera by up to <paramref name="strength"/> world units for <paramref name="duration"/> seconds.</summary>
    public static void Play(float strength, float duration)
    {
        EnsureRegistered();
        _tween?.Kill();
        _offset = Vector3.Zero;
        if (!(strength > 0f) || !(duration > 0f)) return;
        _pendingStrength = strength;
        _pendingDuration = duration;
        _tween = OffsetPathTweener.Start(duration, static () => { }, static o => _offset = o, _pendingPath)
            .SetUpdate(ignoreTimeScale: true)
            .SetEase(Ease.Linear)
            .OnKill(static () => _offset = Vector3.Zero);
    }

    /// <summary>
    /// Offsets in the camera's right/up plane at equal times, each roughly opposite the one before, fading
    /// to nothing; the last is zero so the picture ends where it was.
    /// </summary>
    internal static (Vector3[] points, float[] ends) ShakePath(float strength, float duration)
    {
        int n = PathLength(duration);
        var path = (new Vector3[n], new float[n]);
        Draw(strength, path.Item1, path.Item2);
        return path;
    }

    private static int PathLength(float duration) => Math.Clamp((int)(Vibrato * duration), 2, 1000);

    // the running shake's path, drawn into the arrays kept for its length: the shake before it is dead by now
    private static (Vector3[] points, float[] ends) KeptPath(float strength, float duration)
    {
        int n = PathLength(duration);
        if (!_paths.TryGetValue(n, out var path)) _paths[n] = path = (new Vector3[n], new float[n]);
        Draw(strength, path.points, path.ends);
        return path;
    }

    private static void Draw(float strength, Vector3[] points, float[] ends)
    {
        int n = points.Length;
        float angle = (float)(_random.NextDouble() * Math.PI * 2);
        for (int i = 0; i < n; i++)
        {
            ends[i] = (i + 1) / (float)n;
            if (i == n - 1) break;
            float fade = (n - 1 - i) / (float)(n - 1);
            points[i] = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * strength * fade;
            angle += MathF.PI + (float)(_random.NextDouble() - 0.5) * MathF.PI / 2f;
        }
        ends[n - 1] = 1f;
    }

    private static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        World.AddSystem(FramePhase.Render, Apply, order: int.MinValue);
        World.AddSystem(FramePhase.Render, Restore, order: int.MaxValue);
    }

    private static void Apply()
    {
        _shaken = null;
        if (_offset == Vector3.Zero) return;
        var cam = Camera.Main;
        if (cam is null) return;
        var t = cam.Transform;
        _shaken = cam;
        _restPosition = t.Position;
        t.Position = _restPosition + t.Right * _offset.X + t.Up * _offset.Y;
    }

    private static void Restore()
    {
        if (_shaken is { IsDestroyed: false } cam) cam.Transform.Position = _restPosition;
        _shaken = null;
    }
}
