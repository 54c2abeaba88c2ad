using Engine;
using Engine.Audio;
using VelmoLib;

/// <summary>
/// Wires the game's audio into a scene: the audio manager with its mixer (Master, Master/Music,
/// Master/SFX) and pooled sources, the jelly's noises, and the calm music. Sounds come from assets/sounds
/// (resource folder "Audio/"). Also makes the looping sources of the tools and the click asset of buttons.
/// </summary>
public static class GameAudio
{
    public const string LandingSound = "Audio/jelly_land";
    public const string CandyDropSound = "Audio/candy_drop";
    public const string CandyPopSound = "Audio/candy_pop";
    public const string JellySplitSound = "Audio/jelly_split";
    public const string ToolPressLoop = "Audio/tool_press_loop";
    public const string PopperLoop = "Audio/popper_loop";
    public const string ButtonClickSound = "Audio/button_click";
    public const string StepReadySound = "Audio/step_ready";
    public const string LevelCompleteSound = "Audio/level_complete";
    public const string MusicAssetName = "music_calm";

    /// <summary>What <see cref="install"/> made.</summary>
    public sealed record Rig(AudioManager audioManager, JellyAudioManager jellyAudio, GameMusic music, AudioMixer mixer);

    /// <summary>
    /// Adds the audio objects to the active scene; the sound switch starts as the progress record says
    /// (the run's shared record when none is given).
    /// </summary>
    public static Rig install(DataSO? dataSO = null) => install(new DataSOSoundSettings(dataSO ?? PersistenceSetup.dataSO));

    /// <summary>Adds the audio objects to the active scene with the given saved settings (none: sound on, logged).</summary>
    public static Rig install(ISoundSettings? settings)
    {
        var mixer = AudioMixer.CreateDefault("JellyMixer");
        var sfx = mixer.FindMatchingGroups("Master/SFX")[0];
        var musicGroup = mixer.FindMatchingGroups("Master/Music")[0];

        // objects are filled in while inactive, so their components wake up with their data in place
        var audioGo = new GameObject("AudioManager");
        audioGo.SetActive(false);
        var pool = new GameObject("PooledAudioSources");
        pool.Transform.SetParent(audioGo.Transform, false);
        var manager = audioGo.AddComponent<AudioManager>();
        manager._dataSO = settings;
        manager._mixer = mixer;
        manager._audioParent = pool;

        var jellyGo = new GameObject("JellyAudioManager");
        jellyGo.SetActive(false);
        var jelly = jellyGo.AddComponent<JellyAudioManager>();
        // levels: the master bus adds 10 dB, so a sound at volume v peaks near 2.2 v; these keep every
        // single sound under about 0.6 and leave the limiter for moments when many overlap
        jelly._dropEffect = makeSource(jellyGo, "DropEffect", LandingSound, sfx, 0.3f);
        jelly._candyDrop = repeatable(jellyGo, "CandyDrop", CandyDropSound, sfx, 3, 0.06f, 0.9f, 1.15f, 0.2f);
        jelly._candyPop = repeatable(jellyGo, "CandyPop", CandyPopSound, sfx, 3, 0.05f, 0.9f, 1.2f, 0.22f);
        jelly._jellySplit = repeatable(jellyGo, "JellySplit", JellySplitSound, sfx, 2, 0.08f, 0.9f, 1.1f, 0.26f);
        jelly._stepReady = makeSource(jellyGo, "StepReady", StepReadySound, sfx, 0.24f);
        jelly._levelComplete = makeSource(jellyGo, "LevelComplete", LevelCompleteSound, sfx, 0.26f);

        var musicGo = new GameObject("Music");
        musicGo.SetActive(false);
        var music = musicGo.AddComponent<GameMusic>();
        music._source = musicGo.AddComponent<AudioSource>();
        music._source.OutputAudioMixerGroup = musicGroup;
        music._music = new MusicSO { name = "CalmMusic", _assetName = MusicAssetName, _volume = 0.3f, _loop = true };

        audioGo.SetActive(true);
        jellyGo.SetActive(true);
        musicGo.SetActive(true);
        return new Rig(manager, jelly, music, mixer);
    }

    /// <summary>The mixer's SFX group of the scene's audio manager (null without one).</summary>
    public static AudioMixerGroup? sfxGroup()
    {
        var mixer = AudioManager.instance?._mixer;
        var groups = mixer?.FindMatchingGroups("Master/SFX");
        return groups is { Length: > 0 } ? groups[0] : null;
    }

    /// <summary>A looping source for a held tool (press or popper) on the given object.</summary>
    public static AudioSource addLoopSource(GameObject owner, string resource, float volume = 0.2f)
    {
        var source = owner.AddComponent<AudioSource>();
        source.Clip = AudioResources.Load(resource);
        source.Loop = true;
        source.Volume = volume;
        source.OutputAudioMixerGroup = sfxGroup();
        return source;
    }

    /// <summary>The click sound of buttons, as a sound asset.</summary>
    public static BasicAudioSO buttonClick() => new()
    {
        name = "ButtonClick",
        _clips = [AudioResources.Load(ButtonClickSound)],
        _volume = new RangedFloat(0.2f, 0.22f),
        _pitch = new RangedFloat(0.97f, 1.03f),
        _usePitch = true,
        _randomPitch = true,
    };

    private static AudioSource makeSource(GameObject parent, string name, string resource, AudioMixerGroup group, float volume)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = AudioResources.Load(resource);
        source.Volume = volume;
        source.OutputAudioMixerGroup = group;
        return source;
    }

    private static RepeatableSound repeatable(GameObject parent, string name, string resource, AudioMixerGroup group,
        int sources, float interval, float lowPitch, float highPitch, float volume)
    {
        var sound = new RepeatableSound { _playInterval = interval, _pitch = new(lowPitch, highPitch) };
        for (var i = 0; i < sources; i++)
            sound._effects.Add(makeSource(parent, name + i, resource, group, volume));
        return sound;
    }
}
