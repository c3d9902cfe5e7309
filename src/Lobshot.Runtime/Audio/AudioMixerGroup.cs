namespace Lobshot.Runtime.Audio;

/// <summary>A group of the mixer: its own attenuation in decibels on top of its parent's.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string path, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Path = path;
        Parent = parent;
        Name = path[(path.LastIndexOf('/') + 1)..];
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }

    /// <summary>"Master/Effects": the names from the top group down.</summary>
    public string Path { get; }
    public AudioMixerGroup? Parent { get; }

    public float VolumeDb { get; set; }

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float Gain
    {
        get
        {
            var g = 1f;
            for (var x = this; x != null; x = x.Parent) g *= AudioMixer.DbToGain(x.VolumeDb);
            return g;
        }
    }

    public override string ToString() => Path;
}
