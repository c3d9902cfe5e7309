/*
 * Checks how CameraFraming fits the stretch between playNear and playFar into windows of different
 * shapes. Each case sets the input's ScreenSize, steps the run so that the framing reacts, then
 * projects world points through the main camera and compares them with the insets. The field of
 * view is the other measure: 60 degrees at 9:16, smaller in wider windows.
 */
using System.Numerics;
using Lobshot.Game.Players;
using Lobshot.Game.Tests.Core;
using Lobshot.Runtime.Rendering;

namespace Lobshot.Game.Tests.Players;

public class CameraFramingTests
{
    [Theory]
    [InlineData(540, 960)]   // the portrait the levels were laid out for
    [InlineData(720, 960)]   // 3:4
    [InlineData(1000, 1000)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)] // 21:9
    public void The_play_fills_the_window_at_every_shape_and_landscape_shows_it_larger(int width, int height)
    {
        using var run = new GameRun();
        // Set before the scene is brought up, so the first step already frames for this shape.
        run.Engine.Input.ScreenSize = new Vector2(width, height);
        run.GameSceneOnly().Step();
        var framing = run.Engine.FindFirst<CameraFraming>()!;
        var camera = Camera.Main!;

        var near = camera.WorldToViewportPoint(framing.playNear);
        var far = camera.WorldToViewportPoint(framing.playFar);
        Assert.InRange(near.Y, framing.bottomInset - 0.005f, 0.5f);
        Assert.InRange(far.Y, 0.5f, 1f - framing.topInset + 0.005f);
        foreach (var side in new[] { -1f, 1f })
            Assert.InRange(camera.WorldToViewportPoint(framing.playFar + new Vector3(side * framing.curbHalfWidth, 0, 0)).X, 0f, 1f);

        // The street is never narrower on screen than in the reference portrait view ...
        var referenceHalfWidth = MathF.Tan(30f * MathF.PI / 180f) * 9f / 16f;
        // Half the view's width at distance 1. The reference is tan 30° × 9/16, about 0.325; at
        // 1920 x 1080 the aspect is 1.78, so the field of view could fall to about 20.7 degrees
        // before the street became narrower than that.
        var halfWidth = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f) * camera.Aspect;
        Assert.True(halfWidth >= referenceHalfWidth - 1e-4f);
        // ... the portrait view stays as designed, and a wider window shows the action at least as large.
        if (width * 16 == height * 9) Assert.Equal(60f, camera.FieldOfView, 0.01f);
        else Assert.True(camera.FieldOfView < 60f);
        var spanPixels = (far.Y - near.Y) * height;
        Assert.True(spanPixels >= 0.5f * height, "the play spans at least half the window's height");
    }

    [Fact]
    public void A_resized_window_is_framed_again()
    {
        using var run = new GameRun().GameSceneOnly();
        var camera = Camera.Main!;
        Assert.Equal(60f, camera.FieldOfView, 0.01f);
        run.Engine.Input.ScreenSize = new Vector2(1920, 1080);
        // A single step separates the resize from the check, so the new shape must be picked up
        // within one frame.
        run.Step();
        Assert.True(camera.FieldOfView < 50f);
        run.Engine.Input.ScreenSize = new Vector2(540, 960);
        run.Step();
        Assert.Equal(60f, camera.FieldOfView, 0.01f);
        Assert.Equal(21f, camera.Transform.LocalEulerAngles.X, 0.01f); // back to the level's own tilt
    }
}
