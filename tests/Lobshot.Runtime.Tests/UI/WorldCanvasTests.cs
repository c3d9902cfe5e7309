/*
 * Checks canvases placed in the world, such as a health bar above an enemy: their facing,
 * projected place and size, draw order, and absence behind the camera. Scene sets up a tilted
 * camera and a bar parented to a turned enemy, and a frame must run before the results are read.
 * The expected places come from the camera's own projection, so the tests hold no fixed pixel
 * positions.
 */
using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Tests.Support;
using Lobshot.Runtime.UI;

namespace Lobshot.Runtime.Tests.UI;

public sealed class WorldCanvasTests
{
    private static (Camera Camera, Canvas Bar, RectTransform Fill) Scene(TestEngine t, Vector3 barAt)
    {
        var cam = t.Engine.CreateObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 6, -8);
        cam.Transform.Rotation = Rotation.Euler(30, 10, 0);
        var enemy = t.Engine.CreateObject("Enemy");
        enemy.Transform.Position = barAt;
        enemy.Transform.Rotation = Rotation.Euler(0, 180, 0); // facing the player; the bar must not care
        var bar = t.Engine.CreateObject("HealthBar", enemy.Transform).AddComponent<Canvas>();
        bar.RenderMode = CanvasRenderMode.WorldSpace;
        bar.Size = new Vector2(100, 20);
        bar.WorldUnitsPerUnit = 0.01f; // one world unit wide
        bar.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        // A zero SizeDelta on stretched anchors makes the fill cover the whole canvas, so its
        // screen rectangle stands for the bar's.
        var fill = UiKit.Element(bar, "Fill", AnchorPreset.StretchAll, Vector2.Zero);
        return (cam, bar, fill);
    }

    [Fact]
    public void Bar_faces_the_camera_and_sits_where_its_point_projects()
    {
        using var t = new TestEngine();
        var (cam, bar, fill) = Scene(t, new Vector3(1, 0, 10));
        t.Frames(1);

        // Facing means sharing the camera's forward direction, to within about 0.8 degrees, and
        // not pointing at the camera's position.
        Assert.True(Vector3.Dot(bar.Transform.Forward, cam.Transform.Forward) > 0.9999f);

        var projected = cam.WorldToScreenPoint(bar.Transform.Position);
        var r = fill.GetScreenRect();
        Assert.Equal(projected.X, r.Center.X, 1);
        Assert.Equal(projected.Y, r.Center.Y, 1);
        // The 100 x 20 canvas keeps its 5 to 1 shape on screen.
        Assert.Equal(5f, r.Width / r.Height, 2);

        // One world unit wide at that depth.
        var right = cam.WorldToScreenPoint(bar.Transform.Position + cam.Transform.Right * 0.5f);
        // The second point is half a world unit along the camera's right, so twice its distance
        // from the centre is the full width, compared to the nearest pixel.
        Assert.Equal((right.X - projected.X) * 2, r.Width, 0);

        var cmd = t.Engine.GetSystem<UiSystem>().DrawList[0];
        Assert.True(cmd.WorldSpace);
        Assert.Null(t.Engine.GetSystem<UiSystem>().HitTest(r.Center)); // bars never block a throw
    }

    [Fact]
    public void Farther_bars_draw_first_and_shrink_and_a_bar_behind_the_camera_is_not_drawn()
    {
        using var t = new TestEngine();
        var (_, _, near) = Scene(t, new Vector3(0, 0, 5));
        var far = UiKit.Element(t.Engine.CreateObject("Far").AddComponent<Canvas>(), "FarFill", AnchorPreset.StretchAll, Vector2.Zero);
        // Element returns the fill, so the canvas is reached through its parent.
        var farCanvas = far.SceneObject.Transform.Parent!.SceneObject.GetComponent<Canvas>()!;
        farCanvas.RenderMode = CanvasRenderMode.WorldSpace;
        farCanvas.Transform.Position = new Vector3(0, 2, 30);
        // Colour tells the two bars apart in the draw list; the far one keeps the default white.
        near.GetComponent<Image>()!.Color = Color.Green;
        t.Frames(1);

        var list = t.Engine.GetSystem<UiSystem>().DrawList;
        Assert.Equal(2, list.Count);
        Assert.Equal(Color.White, list[0].Color);
        Assert.Equal(Color.Green, list[1].Color);
        Assert.True(far.GetScreenRect().Width < near.GetScreenRect().Width);

        // The camera stands at z = -8 and looks towards +z, which puts this point behind it.
        farCanvas.Transform.Position = new Vector3(0, 6, -20);
        t.Frames(1);
        // The list fetched before the second frame is read again, so this relies on UiSystem
        // refilling the same object.
        Assert.Equal(1, list.Count);
        Assert.True(far.GetScreenRect().IsEmpty);
    }
}
