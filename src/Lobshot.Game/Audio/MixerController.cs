using Lobshot.Runtime.Data;
using Lobshot.Runtime.Audio;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Audio;

/// <summary>
/// Owns the audio mixer of the sound object: which group a source plays through, and the master attenuation.
/// The mixer must have the master group first, then the effects group, then the ambient group, and expose "Volume".
/// </summary>
public sealed class MixerController : Component
{
    public enum SoundType
    {
        effect = 0,
        ambient = 1,
    }

    public const string MasterPath = "Master";
    public const string VolumeParameter = "Volume";
    public const float OnDb = 0f;
    public const float MutedDb = -80f;

    [LevelDataRequired]
    public AudioMixer? masterMixer;

    /// <summary>Routes <paramref name="src"/> to the effects or the ambient group; another value leaves it alone.</summary>
    public void SetMixer(SoundType soundType, AudioSource src)
    {
        var groups = masterMixer!.FindMatchingGroups(MasterPath);
        switch (soundType)
        {
            case SoundType.effect: src.OutputAudioMixerGroup = groups[1]; break;
            case SoundType.ambient: src.OutputAudioMixerGroup = groups[2]; break;
        }
    }

    /// <summary>True plays at full level, false silences everything.</summary>
    public void RestrictMaster(bool active) => masterMixer!.SetFloat(VolumeParameter, active ? OnDb : MutedDb);

    /// <summary>Sets the master level as a linear gain, 1 full and 0 silent.</summary>
    public void SetMasterLevel(float gain) =>
        masterMixer!.SetFloat(VolumeParameter, gain <= 0.001f ? MutedDb : MathF.Max(MutedDb, 20f * MathF.Log10(MathF.Min(gain, 1f))));
}
