using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// The one audio output of the game. <see cref="Open"/> starts raylib's audio device once and feeds it
/// from our own mixer (all playing voices, their volumes, pitches and mixer groups) on the audio thread.
/// Where no device can be opened the game runs silent: one warning, and the voices advance with real time
/// in <see cref="Update"/> so they still play for their clips' length.
/// </summary>
public static class AudioDevice
{
    public const int OutputRate = 44100;
    public const int OutputChannels = 2;
    private const int BufferFrames = 1024;
    private const float CentrePanCompensation = 1.41421356f;

    /// <summary>
    /// Frames a voice's gain takes to go all the way between silence and full (5 ms): every start, stop,
    /// pause and volume change slides at most this fast, so none of them clicks.
    /// </summary>
    public const int GainRampFrames = 220;
    private const float GainStep = 1f / GainRampFrames;

    /// <summary>The loudest sample the mix hands to the speakers; louder moments are turned down smoothly.</summary>
    public const float Ceiling = 0.79f;
    // the limiter lets go over about 150 ms once a loud moment has passed
    private static readonly float LimiterRelease = 1f - MathF.Exp(-1f / (0.15f * OutputRate));
    private static float _limiterGain = 1f;

    /// <summary>
    /// What is left of a voice that was stopped or paused while it sounded: the clip plays on from where
    /// the voice was, fading to silence within <see cref="GainRampFrames"/>. A fixed set, so a stop never
    /// allocates; when all are busy the stop is abrupt.
    /// </summary>
    private struct Tail
    {
        public AudioClip Clip;
        public double Position;
        public double Step;
        public float Gain;
        public bool Loop;
    }

    private static readonly Tail[] Tails = new Tail[32];
    private static int _tailCount;

    internal static readonly object Sync = new();
    private static readonly List<AudioVoice> Active = new(64);

    static AudioDevice() => AudioSystem.EnsureInstalled();

    private static bool _openTried;
    private static volatile bool _isOpen;
    private static AudioStream _stream;
    private static long _framesMixed;

    /// <summary>raylib's log level outside the device start (the app's choice).</summary>
    public static TraceLogLevel RaylibLogLevel { get; set; } = TraceLogLevel.Warning;

    /// <summary>True while a real output device plays our mix.</summary>
    public static bool IsOpen => _isOpen;

    /// <summary>Frames the device has pulled from the mixer since it opened (diagnostics and tests).</summary>
    public static long FramesMixed => Interlocked.Read(ref _framesMixed);

    /// <summary>Voices that are playing or paused.</summary>
    public static int ActiveVoiceCount
    {
        get { lock (Sync) return Active.Count; }
    }

    /// <summary>
    /// Opens the output device (only the first call tries). Returns whether sound will be heard.
    /// </summary>
    public static bool Open()
    {
        if (_closeStuck) return false;
        if (_openTried) return _isOpen;
        _openTried = true;
        try
        {
            // raylib reports a missing device with lines of its own; the one warning below says it for the game
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            AlsaQuiet.Apply();
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(RaylibLogLevel);
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("[AudioDevice::Open] No audio device could be opened; the game runs silent.");
                return false;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = Raylib.LoadAudioStream(OutputRate, 32, OutputChannels);
            unsafe
            {
                Raylib.SetAudioStreamCallback(_stream, &OnAudioThread);
            }
            _isOpen = true;
            Raylib.PlayAudioStream(_stream);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"[AudioDevice::Open] No audio device could be opened ({e.Message}); the game runs silent.");
            return false;
        }
    }

    /// <summary>How long <see cref="Close"/> waits for the device to let go.</summary>
    public static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// The device's own closing steps (a seam for tests: a sound server that went away can leave them
    /// waiting for ever on the audio thread).
    /// </summary>
    internal static Action NativeClose = () =>
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    };

    /// <summary>
    /// Set while a close that did not finish in time is still running: the device is in an unknown state
    /// and is not opened again until that close returns (if it ever does).
    /// </summary>
    private static volatile bool _closeStuck;

    internal static bool CloseStuck => _closeStuck;

    /// <summary>Stands for an opened device in tests of <see cref="Close"/>.</summary>
    internal static void MarkOpen() => _isOpen = true;

    /// <summary>
    /// Closes the device; playing voices go on silently. A later <see cref="Open"/> tries again. The device
    /// is closed on a worker thread and waited for at most <see cref="CloseTimeout"/>: a device that hangs
    /// (its sound server went away) is left behind with a warning, so the game still exits at once, and
    /// it is not opened again during this run.
    /// </summary>
    public static void Close()
    {
        if (_isOpen)
        {
            _isOpen = false;
            var close = NativeClose;
            _closeStuck = true;
            try
            {
                if (!TimedCall.Run(() => { try { close(); } finally { _closeStuck = false; } }, CloseTimeout, "audio device close"))
                    Log.Warning($"[AudioDevice::Close] The sound device did not close within {CloseTimeout.TotalSeconds:0.#} s (its sound server may be gone); it is left behind.");
            }
            catch (InvalidOperationException e)
            {
                Log.Warning("[AudioDevice::Close] " + e.Message);
            }
            _stream = default;
        }
        _openTried = false;
    }

    /// <summary>
    /// Called once a frame with the unscaled frame time. Without a device it moves the voices on;
    /// with one the audio thread does.
    /// </summary>
    public static void Update(float unscaledDeltaTime)
    {
        if (_isOpen || unscaledDeltaTime <= 0f) return;
        var frames = unscaledDeltaTime * (double)OutputRate;
        lock (Sync)
        {
            ClearTails();
            for (var i = Active.Count - 1; i >= 0; i--)
            {
                var v = Active[i];
                if (v.StateValue != AudioVoiceState.Playing) continue;
                if (!v.Advance(frames, OutputRate)) RemoveAt(i);
            }
        }
    }

    /// <summary>Stops every voice (used when a world is reset).</summary>
    public static void StopAll()
    {
        lock (Sync)
        {
            for (var i = Active.Count - 1; i >= 0; i--)
            {
                Active[i].PositionFrames = 0;
                RemoveAt(i);
            }
            ClearTails();
            _limiterGain = 1f;
        }
    }

    /// <summary>
    /// Mixes the next <c>output.Length / 2</c> stereo frames of all playing voices into <paramref name="output"/>
    /// and moves them on. The audio thread calls it; tests and tools may call it to render offline.
    /// </summary>
    public static void Mix(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / OutputChannels;
        lock (Sync)
        {
            for (var i = Active.Count - 1; i >= 0; i--)
            {
                var v = Active[i];
                if (v.StateValue != AudioVoiceState.Playing) continue;
                if (!MixVoice(v, output, frames)) RemoveAt(i);
            }
            MixTails(output, frames);
        }
        Limit(output, frames);
        Interlocked.Add(ref _framesMixed, frames);
    }

    internal static void Register(AudioVoice v)
    {
        if (v.Registered) return;
        v.Registered = true;
        Active.Add(v);
    }

    internal static void Release(AudioVoice v)
    {
        FadeOut(v);
        v.StateValue = AudioVoiceState.Stopped;
        if (!v.Registered) return;
        v.Registered = false;
        var i = Active.IndexOf(v);
        if (i >= 0) RemoveAt(i);
    }

    /// <summary>
    /// Hands what a sounding voice is playing to a fading tail (called under <see cref="Sync"/> just before
    /// the voice stops, pauses or restarts); the voice itself starts again from silence.
    /// </summary>
    internal static void FadeOut(AudioVoice v)
    {
        var clip = v.Clip;
        if (v.StateValue != AudioVoiceState.Playing || v.LastGain <= 0f || clip == null || clip.Samples == 0) return;
        if (_tailCount < Tails.Length)
        {
            Tails[_tailCount++] = new Tail
            {
                Clip = clip,
                Position = v.PositionFrames,
                Step = clip.Frequency / (double)OutputRate * v.Pitch,
                Gain = v.LastGain,
                Loop = v.Loop,
            };
        }
        v.LastGain = 0f;
    }

    private static void ClearTails()
    {
        for (var i = 0; i < _tailCount; i++) Tails[i] = default;
        _tailCount = 0;
    }

    private static void MixTails(Span<float> output, int frames)
    {
        for (var t = _tailCount - 1; t >= 0; t--)
        {
            ref var tail = ref Tails[t];
            var ended = !MixFrames(tail.Clip, ref tail.Position, tail.Step, tail.Loop, ref tail.Gain, 0f, output, frames) || tail.Gain <= 0f;
            if (!ended) continue;
            Tails[t] = Tails[_tailCount - 1];
            Tails[--_tailCount] = default;
        }
    }

    /// <summary>
    /// Keeps the mix under <see cref="Ceiling"/>: the gain drops at once to what the loudest sample of a
    /// frame allows and recovers slowly, so a loud moment is turned down as a whole instead of being clipped.
    /// </summary>
    private static void Limit(Span<float> output, int frames)
    {
        var g = _limiterGain;
        for (var f = 0; f < frames; f++)
        {
            var l = output[2 * f];
            var r = output[2 * f + 1];
            g += (1f - g) * LimiterRelease;
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (peak * g > Ceiling) g = Ceiling / peak;
            output[2 * f] = l * g;
            output[2 * f + 1] = r * g;
        }
        _limiterGain = g;
    }

    private static void RemoveAt(int i)
    {
        var v = Active[i];
        v.StateValue = AudioVoiceState.Stopped;
        v.Registered = false;
        Active[i] = Active[^1];
        Active.RemoveAt(Active.Count - 1);
    }

    private static bool MixVoice(AudioVoice v, Span<float> output, int frames)
    {
        var pos = v.PositionFrames;
        var gain = v.LastGain;
        var step = v.Clip!.Frequency / (double)OutputRate * v.Pitch;
        var sounding = MixFrames(v.Clip, ref pos, step, v.Loop, ref gain, v.TargetGain, output, frames);
        v.LastGain = gain;
        v.PositionFrames = sounding ? pos : 0;
        return sounding;
    }

    /// <summary>
    /// Adds up to <paramref name="frames"/> frames of a clip from <paramref name="pos"/> into the output, the
    /// gain sliding towards <paramref name="target"/> by at most one ramp step a frame. False when a clip
    /// that does not loop ran out.
    /// </summary>
    private static bool MixFrames(AudioClip clip, ref double pos, double step, bool loop, ref float gain, float target,
        Span<float> output, int frames) =>
        clip.Pcm16 is { } pcm
            ? MixFrames(new Pcm16Samples(pcm), clip.Samples, clip.Channels == 2, ref pos, step, loop, ref gain, target, output, frames)
            : MixFrames(new FloatSamples(clip.Floats!), clip.Samples, clip.Channels == 2, ref pos, step, loop, ref gain, target, output, frames);

    private static bool MixFrames<TSamples>(TSamples data, int len, bool stereo, ref double pos, double step, bool loop, ref float gain, float target,
        Span<float> output, int frames) where TSamples : struct, ISampleReader
    {
        var g = gain;
        for (var f = 0; f < frames; f++)
        {
            if (pos >= len)
            {
                if (!loop)
                {
                    gain = g;
                    return false;
                }
                pos %= len;
            }
            if (g != target) g = g < target ? MathF.Min(target, g + GainStep) : MathF.Max(target, g - GainStep);
            var i0 = (int)pos;
            var frac = (float)(pos - i0);
            var i1 = i0 + 1;
            if (i1 >= len) i1 = loop ? 0 : i0;
            if (stereo)
            {
                var l0 = data[2 * i0];
                var r0 = data[2 * i0 + 1];
                output[2 * f] += (l0 + (data[2 * i1] - l0) * frac) * g;
                output[2 * f + 1] += (r0 + (data[2 * i1 + 1] - r0) * frac) * g;
            }
            else
            {
                var s0 = data[i0];
                var s = (s0 + (data[i1] - s0) * frac) * g;
                output[2 * f] += s;
                output[2 * f + 1] += s;
            }
            pos += step;
        }
        gain = g;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnAudioThread(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * OutputChannels);
        try
        {
            Mix(span);
            // raylib pans a stream with a constant-power law (-3 dB per side at the centre); undo it so the
            // speakers get the level our mixer computed
            for (var i = 0; i < span.Length; i++) span[i] *= CentrePanCompensation;
        }
        catch
        {
            // never let an exception cross into the native audio thread
            span.Clear();
        }
    }
}
