using System.Numerics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Kit;

/// <summary>Keeps this object's forward axis pointed at the main camera (labels and health bars that face the player).</summary>
public sealed class LookCamera : Component, IFrameUpdate
{
    public Transform? cam;

    protected override void OnFirstFrame() => cam = Camera.Main?.Transform;

    public void Update()
    {
        if (cam.Exists()) Transform.LookAt(cam!.Position, Vector3.UnitY);
    }
}
