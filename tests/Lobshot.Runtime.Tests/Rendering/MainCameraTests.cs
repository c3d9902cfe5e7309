/*
 * Walks Camera.Main through one engine's life: no camera, an untagged one, then a tagged one that
 * is disabled, hidden and destroyed. Each step starts from the state the last one left, so their
 * order matters.
 */
using Lobshot.Runtime.Rendering;

namespace Lobshot.Runtime.Tests.Rendering;

public class MainCameraTests
{
    [Fact]
    public void The_tagged_enabled_camera_is_main_else_the_first_enabled_one()
    {
        using var engine = RenderTestKit.NewEngine();
        Assert.Null(Camera.Main);
        var side = engine.CreateObject("Side").AddComponent<Camera>();
        Assert.Same(side, Camera.Main);

        var mainObj = engine.CreateObject("Main");
        mainObj.Tag = Camera.MainCameraTag;
        var main = mainObj.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);

        main.Enabled = false;
        Assert.Same(side, Camera.Main);
        main.Enabled = true;
        mainObj.SetActive(false);
        Assert.Same(side, Camera.Main);
        mainObj.SetActive(true);

        engine.Destroy(mainObj);
        Assert.Same(side, Camera.Main); // absent at once, before the end of the frame
        engine.Frame(RenderTestKit.Frame);
        Assert.Same(side, Camera.Main);
        // Checked after a frame: the destroyed camera has left the list, not merely been passed
        // over.
        Assert.Equal(1, engine.GetSystem<RenderWorld>().Cameras.Count);
    }
}
