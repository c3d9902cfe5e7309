using System.Collections;
using Lobshot.Game.Core;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Sequences;

namespace Lobshot.Game.Audio;

/// <summary>
/// Sounds the round itself makes, played through the sound table on the same object: a click when the start tap
/// begins the round, and the win jingle or the lose sting as the end panel comes up.
/// </summary>
public sealed class RoundSounds : Component
{
    /// <summary>The end panels appear one second after the round ends; the music lands with them.</summary>
    public float endSoundDelay = 1f;

    private SfxManager? _sfx;
    private GameEvents? _events;
    private Action? _started, _won, _lost;
    private WaitForSeconds? _endWait;

    protected override void OnFirstFrame()
    {
        _sfx = GetComponent<SfxManager>();
        if (!GameFlowService.HasInstance) return;
        _events = GameFlowService.Instance.gameEvents;
        _started = () => _sfx?.PlayOneShot(SfxNames.Click);
        _won = () => StartSequence(EndSound(SfxNames.Win));
        _lost = () => StartSequence(EndSound(SfxNames.Lose));
        _events.OnGameStarted.Add(_started);
        _events.OnPlayerWon.Add(_won);
        _events.OnPlayerLose.Add(_lost);
    }

    protected override void OnDestroyed()
    {
        if (!_events.Exists()) return;
        _events!.OnGameStarted.Remove(_started!);
        _events.OnPlayerWon.Remove(_won!);
        _events.OnPlayerLose.Remove(_lost!);
    }

    private IEnumerator EndSound(string name)
    {
        yield return _endWait ??= new WaitForSeconds(endSoundDelay);
        if (_sfx.Exists()) _sfx!.Play(name);
    }
}
