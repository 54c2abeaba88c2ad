/*
 * Resolves a sound key to its asset through a table, then leaves playing and stopping to the audio
 * manager. The static methods forward to the current instance; without one they do nothing, or
 * return false or null. No playback state is kept here, so the manager is asked each time.
 */
using Engine;

namespace VelmoLib;

/// <summary>The run-wide sound-effect table: plays a key's asset through the audio manager, with static shortcuts.</summary>
public class AudioPlayer : SingletonDontDestroy<AudioPlayer>
{
    public AudioData[] _audioList = [];

    public void playSFX(SoundFX fx, bool mode3D = false)
    {
        var asset = find(fx);
        if (asset == null)
        {
            Log.Error(string.Format("[AudioPlayer::playerSFX] Could not found SFX: '{0}'", fx));
            return;
        }
        // Without a manager the request is dropped silently, unlike a missing asset, which is
        // logged.
        var manager = AudioManager.instance;
        if (manager != null) manager.play(asset, mode3D);
    }

    public void stopSFX(SoundFX fx)
    {
        var asset = find(fx);
        if (asset != null) AudioManager.instance?.stop(asset);
    }

    public bool isPlaying(SoundFX fx)
    {
        var asset = find(fx);
        if (asset == null) return false;
        var manager = AudioManager.instance;
        return manager != null && manager.isPlaying(asset);
    }

    public BasicAudioSO? bringAudioSO(SoundFX fx) => find(fx);

    public void stopAllSFX()
    {
        var manager = AudioManager.instance;
        if (manager == null) return;
        // Walks this table's assets, so one played from elsewhere gets no stop request here.
        foreach (var row in _audioList)
            if (row.audio != null) manager.stop(row.audio);
    }

    public static void PlaySFX(SoundFX fx, bool mode3D = false, bool onlyOnce = false)
    {
        // Despite its name, onlyOnce blocks a request just while the asset is playing; afterwards
        // the same call plays it again.
        if (onlyOnce && IsPlaying(fx)) return;
        instance?.playSFX(fx, mode3D);
    }

    public static void StopSFX(SoundFX fx) => instance?.stopSFX(fx);

    public static bool IsPlaying(SoundFX fx) => instance?.isPlaying(fx) ?? false;

    public static BasicAudioSO? BringAuidoSO(SoundFX fx) => instance?.bringAudioSO(fx);

    public static void StopAllSFX() => instance?.stopAllSFX();

    private BasicAudioSO? find(SoundFX fx) => AudioData.find(_audioList, fx);
}
