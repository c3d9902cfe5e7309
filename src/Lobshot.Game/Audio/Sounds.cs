using Lobshot.Runtime.Audio;

namespace Lobshot.Game.Audio;

/// <summary>One entry of the sound table: a named clip with the settings its own source gets.</summary>
public sealed class Sounds
{
    /// <summary>The key the sound is played by (exact, case-sensitive).</summary>
    public string name = "";

    public AudioClip? Clip;
    public float Volume;
    public float Pitch;

    /// <summary>The sound's own source, added by the manager on creation.</summary>
    public AudioSource? Source;

    public bool PlayOnAwake;
    public bool loop;

    public Sounds()
    {
        Pitch = 1f;
    }

    public override string ToString() => name;
}
