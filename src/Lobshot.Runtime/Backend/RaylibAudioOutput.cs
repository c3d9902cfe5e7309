using Lobshot.Runtime.Audio;
using Lobshot.Runtime.Loop;
using Raylib_cs;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// Plays the audio system's voices on the sound device: each clip is uploaded once as a sound, and every voice plays
/// on an alias of it so voices of one clip overlap. Looping voices are restarted when they run out. A machine
/// without a sound device never gets one of these (<see cref="TryOpen"/> returns null), so the game plays silently.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int MaxVoicesPerClip = 8;

    private readonly Dictionary<int, Sound> _clips = new();
    private readonly Dictionary<int, Stack<Sound>> _freeAliases = new();
    private readonly Dictionary<int, (Sound Alias, int ClipId, bool Loop)> _voices = new();
    private readonly Dictionary<int, int> _aliasesMade = new();
    private readonly List<int> _scratch = new();
    private bool _paused;

    private RaylibAudioOutput() { }

    public static RaylibAudioOutput? TryOpen(Engine engine)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Warning("No sound device could be opened; the game plays silently.");
            return null;
        }
        var output = new RaylibAudioOutput();
        engine.GetSystem<AudioSystem>().Output = output;
        return output;
    }

    public void Start(int voice, AudioClip clip, float gain, float pitch, bool loop)
    {
        var sound = SoundOf(clip);
        if (!Raylib.IsSoundValid(sound)) return;
        if (!TakeAlias(clip.Id, sound, out var alias)) return;
        Raylib.SetSoundVolume(alias, gain);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        if (_paused) Raylib.PauseSound(alias);
        _voices[voice] = (alias, clip.Id, loop);
    }

    public void SetGain(int voice, float gain)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Alias, gain);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.Alias, pitch);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        _freeAliases[v.ClipId].Push(v.Alias);
    }

    public void SetPaused(bool paused)
    {
        _paused = paused;
        foreach (var v in _voices.Values)
        {
            if (paused) Raylib.PauseSound(v.Alias);
            else Raylib.ResumeSound(v.Alias);
        }
    }

    /// <summary>Restarts looping voices that reached their end; called once per frame.</summary>
    public void Update()
    {
        if (_paused) return;
        foreach (var (_, v) in _voices)
            if (v.Loop && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.Id, out var s)) return s;
        var samples = clip.Samples;
        var data = (short*)Raylib.MemAlloc((uint)(Math.Max(1, samples.Length) * sizeof(short)));
        for (var i = 0; i < samples.Length; i++) data[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        s = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _clips[clip.Id] = s;
        _freeAliases[clip.Id] = new Stack<Sound>();
        _aliasesMade[clip.Id] = 0;
        return s;
    }

    private bool TakeAlias(int clipId, Sound sound, out Sound alias)
    {
        var free = _freeAliases[clipId];
        if (free.Count > 0) { alias = free.Pop(); return true; }
        if (_aliasesMade[clipId] < MaxVoicesPerClip)
        {
            _aliasesMade[clipId]++;
            alias = Raylib.LoadSoundAlias(sound);
            return true;
        }
        // Every alias is busy: the oldest voice of this clip gives its alias up.
        _scratch.Clear();
        foreach (var (id, v) in _voices)
            if (v.ClipId == clipId) _scratch.Add(id);
        if (_scratch.Count == 0) { alias = default; return false; }
        _scratch.Sort();
        var oldest = _scratch[0];
        alias = _voices[oldest].Alias;
        Raylib.StopSound(alias);
        _voices.Remove(oldest);
        return true;
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Raylib.StopSound(v.Alias);
        _voices.Clear();
        foreach (var stack in _freeAliases.Values)
            while (stack.Count > 0) Raylib.UnloadSoundAlias(stack.Pop());
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
