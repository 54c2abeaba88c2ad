/*
 * A voice's playback state; Stopped, the zero value, is the default.
 */
namespace Engine.Audio;

public enum AudioVoiceState
{
    Stopped,
    Playing,
    Paused,
}
