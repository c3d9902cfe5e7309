namespace Lobshot.Runtime.Audio;

/// <summary>
/// A tree of groups that sources play through, with named exposed parameters that set a group's volume in decibels
/// (the game's "Volume" is the master attenuation). Level data describes one as
/// <c>{"groups": ["Master", "Master/Effects", "Master/Ambient"], "exposed": {"Volume": "Master"}}</c>;
/// <see cref="Standard"/> builds exactly that.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterGroup = "Master";
    public const string VolumeParameter = "Volume";

    /// <summary>At or below this attenuation a group is silent.</summary>
    public const float SilentDb = -80f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Master, Master/Effects and Master/Ambient, with "Volume" on the master.</summary>
    public static AudioMixer Standard()
    {
        var m = new AudioMixer("Main");
        m.AddGroup(MasterGroup);
        m.AddGroup(MasterGroup + "/Effects");
        m.AddGroup(MasterGroup + "/Ambient");
        m.Expose(VolumeParameter, MasterGroup);
        return m;
    }

    /// <summary>Adds a group by path; its parent path must exist already (or it is a top group).</summary>
    public AudioMixerGroup AddGroup(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.StartsWith('/') || path.EndsWith('/')) throw new ArgumentException($"'{path}' is not a group path.");
        if (_groups.Any(g => g.Path == path)) throw new ArgumentException($"The group '{path}' exists already.");
        var slash = path.LastIndexOf('/');
        AudioMixerGroup? parent = null;
        if (slash > 0)
        {
            var parentPath = path[..slash];
            parent = _groups.FirstOrDefault(g => g.Path == parentPath) ?? throw new ArgumentException($"The group '{parentPath}' must come before '{path}'.");
        }
        var group = new AudioMixerGroup(this, path, parent);
        _groups.Add(group);
        return group;
    }

    public void Expose(string parameter, string groupPath)
    {
        _exposed[parameter] = _groups.FirstOrDefault(g => g.Path == groupPath) ?? throw new ArgumentException($"No group '{groupPath}'.");
    }

    /// <summary>The groups whose path is <paramref name="path"/> or lies below it, in the order they were added.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string path)
    {
        var list = new List<AudioMixerGroup>();
        foreach (var g in _groups)
            if (g.Path == path || g.Path.StartsWith(path + "/", StringComparison.Ordinal)) list.Add(g);
        return list.ToArray();
    }

    /// <summary>Sets an exposed parameter (decibels); false when there is no parameter of that name.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!_exposed.TryGetValue(parameter, out var g) || !float.IsFinite(value)) return false;
        g.VolumeDb = Math.Clamp(value, SilentDb, 20f);
        return true;
    }

    public bool GetFloat(string parameter, out float value)
    {
        value = 0;
        if (!_exposed.TryGetValue(parameter, out var g)) return false;
        value = g.VolumeDb;
        return true;
    }

    public static float DbToGain(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);

    public override string ToString() => Name;
}
