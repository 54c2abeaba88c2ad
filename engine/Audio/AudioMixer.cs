namespace Engine.Audio;

/// <summary>
/// A tree of named groups below one root group, with exposed parameters (in decibels) that drive the
/// groups' volumes. The root is named by the constructor ("Master" by convention).
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Lowest level the mixer accepts; at or below it a group is silent.</summary>
    public const float MinDb = -80f;
    /// <summary>Highest level the mixer accepts.</summary>
    public const float MaxDb = 20f;

    private readonly List<AudioMixerGroup> _groups = [];
    private readonly Dictionary<string, (AudioMixerGroup group, float defaultDb, float? value)> _exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name, string rootGroup = "Master")
    {
        Name = name;
        Root = new AudioMixerGroup(this, rootGroup, null);
        _groups.Add(Root);
    }

    public string Name { get; }
    public AudioMixerGroup Root { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>A mixer with the usual buses: Master, Master/Music, Master/SFX, each with a volume parameter.</summary>
    public static AudioMixer CreateDefault(string name = "GameMixer")
    {
        var mixer = new AudioMixer(name);
        var music = mixer.AddGroup("Music", mixer.Root);
        var sfx = mixer.AddGroup("SFX", mixer.Root);
        mixer.ExposeVolume("MasterVolume", mixer.Root);
        mixer.ExposeVolume("MusicVolume", music);
        mixer.ExposeVolume("SFXVolume", sfx);
        return mixer;
    }

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup parent)
    {
        if (parent.Mixer != this) throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        if (name.Contains('/')) throw new ArgumentException("a group name cannot contain '/'", nameof(name));
        var group = new AudioMixerGroup(this, name, parent);
        _groups.Add(group);
        return group;
    }

    /// <summary>Exposes the volume of a group under a parameter name; the group's current level is the default.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException("the group belongs to another mixer", nameof(group));
        _exposed[parameter] = (group, group.VolumeDb, null);
    }

    public IEnumerable<string> ExposedParameters => _exposed.Keys;

    /// <summary>
    /// Groups whose path contains <paramref name="subPath"/>, in creation order; "Master" finds the root
    /// and everything below it.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath) =>
        _groups.Where(g => g.Path.Contains(subPath, StringComparison.Ordinal)).ToArray();

    /// <summary>Sets an exposed parameter in decibels (clamped to -80..20). False when no such parameter.</summary>
    public bool SetFloat(string name, float valueDb)
    {
        if (!_exposed.TryGetValue(name, out var p)) return false;
        var db = float.IsNaN(valueDb) ? p.defaultDb : Math.Clamp(valueDb, MinDb, MaxDb);
        p.group.VolumeDb = db;
        _exposed[name] = (p.group, p.defaultDb, db);
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels.</summary>
    public bool GetFloat(string name, out float valueDb)
    {
        if (!_exposed.TryGetValue(name, out var p))
        {
            valueDb = 0;
            return false;
        }
        valueDb = p.value ?? p.defaultDb;
        return true;
    }

    /// <summary>Returns an exposed parameter to its default level.</summary>
    public bool ClearFloat(string name)
    {
        if (!_exposed.TryGetValue(name, out var p)) return false;
        p.group.VolumeDb = p.defaultDb;
        _exposed[name] = (p.group, p.defaultDb, null);
        return true;
    }

    public static float DbToGain(float db) => db <= MinDb ? 0f : MathF.Pow(10f, db / 20f);

    public override string ToString() => Name;
}
