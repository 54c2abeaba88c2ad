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
        _tween = OffsetPathTweener.Start(duration, static () => { }, static o => _offset = o, () => ShakePath(strength, duration))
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
        int n = Math.Clamp((int)(Vibrato * duration), 2, 1000);
        var points = new Vector3[n];
        var ends = new float[n];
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
        return (points, ends);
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
