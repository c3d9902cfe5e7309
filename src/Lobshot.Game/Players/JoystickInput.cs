using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.UI;

namespace Lobshot.Game.Players;

/// <summary>
/// Turns the on-screen stick (or the arrow keys) into a direction on the ground relative to the main camera and
/// hands it to <see cref="PlayerInput"/> every frame. With an unturned camera the stick maps straight onto the world
/// axes; otherwise the camera's axes are flattened onto the ground (not renormalised: a pitched camera gives a
/// shorter forward push).
/// </summary>
public sealed class JoystickInput : Component, IFrameUpdate
{
    public PlayerInput? playerInput;
    public JoystickControl? joystick;
    public Camera? mainCamera;
    public Vector3 currentInput;
    public Transform? cameraTransform;
    public Action? readFromJoystickAction;

    protected override void OnFirstFrame()
    {
        joystick = Engine.FindFirst<JoystickControl>(includeInactive: true);
        mainCamera = FxService.HasInstance ? FxService.Instance.mainCamera : null;
        if (!mainCamera.Exists()) mainCamera = Camera.Main;
        playerInput = GetComponent<PlayerInput>();
        cameraTransform = mainCamera.Exists() ? mainCamera.Transform : null;
        var yaw = cameraTransform.Exists() ? Yaw(cameraTransform.Rotation) : 0f;
        readFromJoystickAction = yaw == 0f ? GetNormalCameraInput : GetRotatedCameraInput;
    }

    public void Update()
    {
        readFromJoystickAction?.Invoke();
        if (playerInput.Exists() && playerInput.HasSubscribers) playerInput.Raise(currentInput);
    }

    public void GetNormalCameraInput()
    {
        var axes = Axes();
        currentInput = new Vector3(axes.X, 0f, axes.Y);
    }

    public void GetRotatedCameraInput()
    {
        var axes = Axes();
        if (!cameraTransform.Exists())
        {
            currentInput = new Vector3(axes.X, 0f, axes.Y);
            return;
        }
        currentInput = Flatten(cameraTransform.Right) * axes.X + Flatten(cameraTransform.Forward) * axes.Y;
    }

    /// <summary>The stick's two axes, -1..1; without a stick in the scene, what the host wrote for the arrow keys.</summary>
    private Vector2 Axes() => joystick.Exists() ? joystick.Direction : Engine.Input.JoystickAxes;

    /// <summary>Removes the part along world up.</summary>
    internal static Vector3 Flatten(Vector3 v)
    {
        var up = Vector3.UnitY;
        var sq = up.LengthSquared();
        if (sq < float.Epsilon) return v;
        return v - up * (Vector3.Dot(v, up) / sq);
    }

    /// <summary>The camera's turn about the vertical axis, in degrees.</summary>
    internal static float Yaw(Quaternion rotation)
    {
        return Rotation.ToEuler(rotation).Y;
    }
}
