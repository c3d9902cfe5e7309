using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tweens;

namespace Lobshot.Game.Pickups;

/// <summary>
/// A coin: waits as an inactive child of its owner, pops up where the owner puts it, spins, then flies into the HUD's
/// coin icon. It is counted twice, when it first shows and when it arrives.
/// </summary>
public sealed class Collectible : Component, IFrameUpdate
{
    private const float MaxDelay = 0.3f;
    private const float SpinX = -300f;
    private const float SpinZ = -150f;

    /// <summary>Trail or glow that follows the coin (detached from it, so it is not spun along).</summary>
    public SceneObject? particle;

    private float _delay;
    private float _flyDuration;
    private bool _started;
    // Made once (a coin shows and flies once per death), ahead of the fight when its owner prepares it.
    private Action? _endGameDisable;
    private Action? _flyToHud;
    private Action? _arrive;

    /// <summary>Makes the coin's handlers now, so its show and flight mid-fight allocate nothing.</summary>
    public void PrepareAhead()
    {
        _endGameDisable ??= EndGameDisable;
        _flyToHud ??= FlyToHud;
        _arrive ??= Arrive;
    }

    protected override void OnFirstFrame()
    {
        _started = true;
        PrepareAhead();
        var events = GameFlowService.Instance.gameEvents;
        events.OnPlayerLose.Add(_endGameDisable!);
        events.OnPlayerWon.Add(_endGameDisable!);
        Show();
    }

    private void Show()
    {
        if (particle.Exists()) particle.Transform.SetParent(null, keepWorldPose: true);
        Transform.SetParent(null, keepWorldPose: true);

        RoundPlayer.Current?.AddCollectible();
        Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>A coin shown again after <see cref="PutBack"/> (its owner was reused) shows as on its first frame; the
    /// first time, that frame does it.</summary>
    public void ShowAgain()
    {
        if (_started) Show();
    }

    /// <summary>Hides the coin under its owner again at the given local pose, its flight stopped (the owner goes back
    /// into the pool and will show it again).</summary>
    public void PutBack(Transform owner, Vector3 localPosition, Quaternion localRotation, Vector3 localScale)
    {
        Transform.DoKill();
        SceneObject.SetActive(false);
        Transform.SetParent(owner, keepWorldPose: false);
        Transform.LocalPosition = localPosition;
        Transform.LocalRotation = localRotation;
        Transform.LocalScale = localScale;
    }

    /// <summary>Starts the show and the flight; <paramref name="pos"/> is where the coin settles, <paramref name="size"/> its scale there.</summary>
    public void Animate(Vector3 pos, float size)
    {
        var random = Engine.Random;
        _delay = random.Range(0f, MaxDelay);
        float showDuration = random.Range(1, 2);
        _flyDuration = random.Range(1f, 2f);

        PrepareAhead();
        Transform.DoScale(size, showDuration).SetDelay(_delay).SetEase(Ease.OutElastic);
        Transform.DoMove(pos, showDuration).SetDelay(_delay).SetEase(Ease.OutElastic).OnComplete(_flyToHud);
    }

    private void FlyToHud()
    {
        if (!IsAlive) return;
        var target = Hud.Current?.GetCollectibleIconPosition() ?? Vector3.Zero;
        Transform.DoMove(target, _flyDuration).SetDelay(_delay).SetEase(Ease.InBack).OnComplete(_arrive);
    }

    private void Arrive()
    {
        if (!IsAlive) return;
        RoundPlayer.Current?.AddCollectible();
        Audio.SfxManager.Current?.PlayOneShot(Audio.SfxNames.Coin);
        if (particle.Exists()) particle.GetComponentInChildren<ParticleEffect>(includeInactive: true)?.Stop();
        SceneObject.SetActive(false);
    }

    /// <summary>Hides the coin at the round's end; its tweens go on, so a flight that still arrives is counted.</summary>
    public void EndGameDisable() => SceneObject.SetActive(false);

    public void Update()
    {
        var dt = Engine.Time.DeltaTime;
        Transform.Rotate(Vector3.UnitX, SpinX * dt);
        Transform.Rotate(Vector3.UnitZ, SpinZ * dt);
        if (particle.Exists())
        {
            particle.Transform.Position = Transform.Position;
            particle.Transform.LocalScale = Transform.LocalScale;
        }
    }
}
