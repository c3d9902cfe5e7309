using System.Collections;
using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tweens;

namespace Lobshot.Game.Players;

/// <summary>
/// Sits on the aim target that the arm rig reaches for (character root → intermediate node → this) and moves it
/// between the rest, before-throw and throw poses. The release of a throw waits for the throw move to arrive, so
/// the item leaves the hand when the arm is forward.
/// </summary>
public sealed class IKMouseLook : Singleton<IKMouseLook>
{
    public const float RestMoveDelay = 0.2f;
    public const float RestMoveDuration = 0.5f;
    public const float BeforeThrowMoveDuration = 0.5f;
    public const float ThrowMoveDuration = 0.1f;
    public const float TouchRayLength = 1000f;

    /// <summary>Forward launch speeds from 3 (near pose) to 50 (far pose); sideways from -10 (left) to +10 (right).</summary>
    public const float NearForwardSpeed = 3f;
    public const float FarForwardSpeed = 50f;
    public const float SideSpeed = 10f;

    public Vector3 defaultPosition;
    public Camera? mainCamera;
    public Vector3 beforeThrowPosition;
    public Vector3 maxForwardRight;
    public Vector3 maxForwardLeft;
    public Vector3 minForwardRight;
    public Vector3 minForwardLeft;
    public Transform? rootTransform;

    private Tween _poseMove;
    private Tween _throwMove;
    private IEnumerator? _pendingRelease;
    private Action? _onThrowMoveDone;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!SceneObject.IsAlive) return;
        mainCamera = Camera.Main;
        defaultPosition = Transform.LocalPosition;
        rootTransform = Transform.Parent?.Parent;
    }

    public void IdlePosition()
    {
        _poseMove.Kill();
        _poseMove = Transform.DoLocalMove(defaultPosition, RestMoveDuration).SetDelay(RestMoveDelay);
    }

    public void BeforeThrowPosition()
    {
        _poseMove.Kill();
        _poseMove = Transform.DoLocalMove(beforeThrowPosition, BeforeThrowMoveDuration);
    }

    /// <summary>
    /// Moves to the throw pose for launch velocity <paramref name="force"/> in 0.1 s, then starts
    /// <paramref name="onCompleteAction"/> as a sequence of this component. A later call redirects the arm: the release
    /// the earlier move was carrying starts at once, so every swipe's item leaves the hand. A before-throw move still
    /// running is left alone; the throw move was started later, so it is applied after it and wins while both run.
    /// </summary>
    public void ThrowPosition(Vector3 force, IEnumerator? onCompleteAction)
    {
        if (!rootTransform.Exists()) return;
        var local = Vector3.Transform(force, Quaternion.Inverse(rootTransform.Rotation));
        var target = ThrowPose(local);

        if (_pendingRelease != null) StartPendingRelease();
        _throwMove.Kill();
        Transform.LookAt(GetTouchPosition(), Vector3.UnitZ);
        _pendingRelease = onCompleteAction;
        _onThrowMoveDone ??= StartPendingRelease;
        _throwMove = Transform.DoLocalMove(target, ThrowMoveDuration).OnComplete(_onThrowMoveDone);
    }

    /// <summary>The throw pose for a launch velocity in the root's axes: near/far by forward speed, left/right by side speed.</summary>
    public Vector3 ThrowPose(Vector3 localVelocity)
    {
        var tz = Math.Clamp((localVelocity.Z - NearForwardSpeed) / (FarForwardSpeed - NearForwardSpeed), 0f, 1f);
        var tx = Math.Clamp((localVelocity.X + SideSpeed) / (2f * SideSpeed), 0f, 1f);
        var near = minForwardLeft + (minForwardRight - minForwardLeft) * tx;
        var far = maxForwardLeft + (maxForwardRight - maxForwardLeft) * tx;
        return near + (far - near) * tz;
    }

    /// <summary>The world point under the pointer, or the origin when the ray hits nothing.</summary>
    public Vector3 GetTouchPosition()
    {
        if (!mainCamera.Exists()) mainCamera = Camera.Main;
        if (!mainCamera.Exists()) return Vector3.Zero;
        var ray = mainCamera.ScreenPointToRay(Engine.Input.PointerPosition);
        var world = Engine.GetSystem<PhysicsWorld>();
        return world.Raycast(ray.Origin, ray.Direction, TouchRayLength, world.DefaultRaycastLayers, false, out var hit)
            ? hit.Point
            : Vector3.Zero;
    }

    private void StartPendingRelease()
    {
        var release = _pendingRelease;
        _pendingRelease = null;
        if (release != null && IsAlive) StartSequence(release);
    }
}
