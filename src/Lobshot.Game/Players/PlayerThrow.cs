using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Pooling;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Players;

/// <summary>
/// The throw control: a touch on the throw-start area puts an item in the hand, lifting the finger (or holding it for
/// <see cref="maxSwipeTime"/>) ends the swipe, and the swipe becomes the launch velocity. The release itself
/// (<see cref="Throw"/>) is started by the aim pose once the arm has come forward. Swipe positions are viewport units.
/// </summary>
public sealed partial class PlayerThrow : Singleton<PlayerThrow>, IFrameUpdate
{
    /// <summary>Swipes shorter than this count as a tap, thrown as a minimal straight-up swipe.</summary>
    public const float TapDistance = 0.02f;
    public static readonly Vector2 TapSwipe = new(0f, 0.01f);
    public const float IdleBlend = 0.5f;
    public const float RestartDelay = 0.8f;
    public const float ItemLifetime = 5f;
    /// <summary>Items made when the round is loaded and put away: an item is out for <see cref="ItemLifetime"/> after
    /// its throw, a multi throw adds two, and the built-in player's busiest rounds had 17 out at once. Made then, a
    /// fight builds none (each costs about 25 KB to build from its template).</summary>
    public const int PrewarmedItems = 24;

    public bool readyToThrow;
    public bool readyToPickup = true;
    public float throwPower = 0.25f;
    public float upDirectionPower = 2.2f;
    public float forwardDirectionPower = 2.2f;
    public float maxSwipeTime = 1f;
    public int remainBoosterThrow = 3;
    [TemplateHolds(typeof(Throwable), typeof(Lobshot.Runtime.Physics.RigidBody))]
    public Template? throwablePrefab;
    public Transform? rightPickupPosition;
    public Transform? pickupPosition;
    public Vector2 startSwipe;
    public Vector2 endSwipe;
    public Camera? cam;
    public RigidBody? rb;
    public float mouseDownTime;
    public Vector3 lastThrowVelocity;

    /// <summary>Releases so far in this round (the run summary reports it).</summary>
    public int ThrowCount { get; private set; }

    private GameEvents? _subscribedTo;
    private Action? _disable;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!SceneObject.IsAlive) return;
        readyToPickup = true;
    }

    protected override void OnFirstFrame()
    {
        cam = Camera.Main;
        _disable = Disable;
        _subscribedTo = GameFlowService.Instance.gameEvents;
        _subscribedTo.OnPlayerLose.Add(_disable);
        _subscribedTo.OnPlayerWon.Add(_disable);
        PlayerAnimation.Instance.Idle(IdleBlend);
        Invoke(nameof(Restart), RestartDelay);
        if (throwablePrefab != null) Engine.GetSystem<ObjectPool>().Prewarm(throwablePrefab, PrewarmedItems);
    }

    protected override void OnDestroyed()
    {
        if (!_subscribedTo.Exists() || _disable == null) return;
        _subscribedTo.OnPlayerLose.Remove(_disable);
        _subscribedTo.OnPlayerWon.Remove(_disable);
    }

    /// <summary>Begins a swipe: only while the round runs and the player lives.</summary>
    public void GetReadyToThrow()
    {
        if (!GameplayManager.Instance.gameStarted || Player.Instance.isDead || RoundIsOver()) return;
        mouseDownTime = 0f;
        startSwipe = Engine.Input.PointerViewport;
        PickUpNewItem();
        readyToThrow = true;
    }

    /// <summary>Puts a new item (from the pool) in the right hand, facing the way the thrower faces.</summary>
    public void PickUpNewItem()
    {
        pickupPosition = rightPickupPosition;
        IKMouseLook.Instance.BeforeThrowPosition();
        if (throwablePrefab == null || !pickupPosition.Exists()) return;
        var item = Engine.GetSystem<ObjectPool>().Spawn(throwablePrefab, pickupPosition.Position, Transform.Rotation);
        item.Transform.SetParent(pickupPosition, keepWorldPose: true);
        rb = item.GetComponent<RigidBody>();
    }

    public void Update()
    {
        if (!readyToThrow) return;
        var input = Engine.Input;
        if (input.PointerHeld)
        {
            mouseDownTime += Engine.Time.DeltaTime;
            if (mouseDownTime >= maxSwipeTime)
            {
                SwipeUp();
                return;
            }
        }
        if (input.PointerWentUp) SwipeUp();
    }

    /// <summary>Ends the swipe and hands the release to the aim pose.</summary>
    public void SwipeUp()
    {
        readyToThrow = false;
        endSwipe = Engine.Input.PointerViewport;
        if (Vector2.Distance(startSwipe, endSwipe) < TapDistance) endSwipe = startSwipe + TapSwipe;
        lastThrowVelocity = GetThrowVelocity(startSwipe, endSwipe, new Vector3(Engine.Input.PointerPosition, 0f));
        IKMouseLook.Instance.ThrowPosition(lastThrowVelocity, Throw());
    }

    /// <summary>The launch velocity of a swipe, in the thrower's axes (<paramref name="mousePos"/> is not used).</summary>
    public Vector3 GetThrowVelocity(Vector2 start, Vector2 end, Vector3 mousePos) =>
        ThrowMath.Velocity(start, end, Transform.Forward, Transform.Up, throwPower, upDirectionPower, forwardDirectionPower);

    /// <summary>The power of a swipe of the given length (<paramref name="swipeDuration"/> is not used).</summary>
    public float GetThrowPower(float swipeDuration, float swipeDistance) => ThrowMath.Power(swipeDistance, throwPower);

    public void Restart()
    {
        mouseDownTime = 0f;
        startSwipe = Vector2.Zero;
        endSwipe = Vector2.Zero;
    }

    public void StartGame() => Restart();

    /// <summary>Switches the every-frame step off: no swipe can end once the round is over.</summary>
    public void Disable() => Enabled = false;

    private static bool RoundIsOver() => GameFlowService.Instance.gameEvents._roundIsOver;
}
