using Lobshot.Runtime.Data;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Players;

/// <summary>
/// Recognises a press on the throw-start area (invisible colliders on their own layers) and tells the throw control
/// to begin a swipe. A press that the interface took (a button) never starts a throw.
/// </summary>
public sealed class PlayerStartThrowDetection : Component, IFrameUpdate
{
    public PlayerThrow? playerThrow;
    [LevelDataRange(int.MinValue, int.MaxValue)]
    public int detectionLayerMask;
    public Ray ray;
    public RaycastHit inputHit;
    public Camera? mainCamera;

    protected override void OnCreate() => mainCamera = Camera.Main;

    protected override void OnFirstFrame()
    {
        // A level that leaves the reference out still throws with the scene's controller.
        if (!playerThrow.Exists() && PlayerThrow.HasInstance) playerThrow = PlayerThrow.Instance;
    }

    public void Update()
    {
        if (!playerThrow.Exists() || playerThrow.readyToThrow || !playerThrow.readyToPickup) return;
        var input = Engine.Input;
        if (!input.PointerWentDown || input.PointerOverUi) return;
        if (!mainCamera.Exists()) mainCamera = Camera.Main;
        if (!mainCamera.Exists()) return;

        ray = mainCamera.ScreenPointToRay(input.PointerPosition);
        var hitSomething = Engine.GetSystem<PhysicsWorld>()
            .Raycast(ray.Origin, ray.Direction, float.PositiveInfinity, detectionLayerMask, true, out inputHit);
        if (hitSomething && inputHit.Collider.Exists()) playerThrow.GetReadyToThrow();
    }
}
