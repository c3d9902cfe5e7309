namespace Lobshot.Runtime.Audio;

/// <summary>
/// A sound as mono 16-bit-range samples (floats -1..1) at <see cref="SampleRate"/>. Clips are made by code at start-up
/// (<see cref="AudioSynth"/>, <see cref="AudioClips"/>) and never change, so one clip may play on many sources.
/// </summary>
public sealed class AudioClip
{
    private static int _nextId;

    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int sampleRate = AudioSynth.SampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Id = Interlocked.Increment(ref _nextId);
    }

    public string Name { get; }
    public int Id { get; }
    public int SampleRate { get; }
    public ReadOnlySpan<float> Samples => _samples;
    public int SampleCount => _samples.Length;

    /// <summary>The samples themselves, for the mixer (which reads and never writes them).</summary>
    internal float[] SampleArray => _samples;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
