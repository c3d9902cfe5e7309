/*
 * Checks how JoystickInput turns the two stick axes into a ground direction seen from the camera,
 * and hands it on through PlayerInput. Each test builds a camera and one object carrying both
 * components, sets the axes on the engine's input and steps frames by hand. The result is read
 * from currentInput and, where a handler is attached, from the OnPlayerInput event.
 */
using System.Numerics;
using Lobshot.Game.Players;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;

namespace Lobshot.Game.Tests.Players;

public class JoystickInputTests
{
    /// <summary>
    /// In the third row the camera looks along +X, tilted by 30 degrees. Dropping the vertical part
    /// leaves a length of cos 30 = 0.866, which a renormalised direction would turn into 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 1f)]          // unturned camera, stick up: world forward
    [InlineData(0f, 30f, 1f, 0f, 1f, 0f, 0f)]         // pitch alone keeps the straight reader
    [InlineData(90f, 30f, 0f, 1f, 0.866f, 0f, 0f)]    // turned and pitched: the flattened view direction, not renormalised
    [InlineData(90f, 0f, 1f, 0f, 0f, 0f, -1f)]        // turned right: the stick's right is world back
    public void Stick_becomes_a_ground_direction_relative_to_the_camera(float yaw, float pitch, float h, float v, float x, float y, float z)
    {
        using var w = new PlayerWorld();
        w.Engine.CreateObject("Camera").AddComponent<Camera>().Transform.LocalRotation = Rotation.Euler(pitch, yaw, 0f);
        var obj = w.Engine.CreateObject("Input");
        var input = obj.AddComponent<PlayerInput>();
        var joystick = obj.AddComponent<JoystickInput>();
        var received = new List<Vector3>();
        input.OnPlayerInput += d => received.Add(d);

        w.Engine.Input.JoystickAxes = new Vector2(h, v);
        w.Step(2);

        Assert.Equal(x, joystick.currentInput.X, 3);
        Assert.Equal(y, joystick.currentInput.Y, 3);
        Assert.Equal(z, joystick.currentInput.Z, 3);
        // Two frames were stepped with the stick held, so the event is raised once per frame and
        // not only on a change.
        Assert.Equal(2, received.Count);
        Assert.Equal(joystick.currentInput, received[^1]);
    }

    [Fact]
    public void Without_subscribers_the_direction_is_still_kept()
    {
        using var w = new PlayerWorld();
        w.Engine.CreateObject("Camera").AddComponent<Camera>();
        var obj = w.Engine.CreateObject("Input");
        obj.AddComponent<PlayerInput>();
        var joystick = obj.AddComponent<JoystickInput>();
        w.Engine.Input.JoystickAxes = new Vector2(-1f, 0f);
        w.Step();
        Assert.Equal(new Vector3(-1f, 0f, 0f), joystick.currentInput);
    }
}
