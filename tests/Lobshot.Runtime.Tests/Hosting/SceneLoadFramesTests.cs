using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Tests.Rendering;

namespace Lobshot.Runtime.Tests.Hosting;

public class SceneLoadFramesTests
{
    [Fact]
    public void A_load_covers_its_own_frame_the_hidden_set_up_and_the_first_frame_shown()
    {
        using var engine = RenderTestKit.NewEngine(RenderTestKit.LoadScene("""[ { "name": "Thing" } ]"""));
        var host = new HeadlessHost(engine);
        var loads = new SceneLoadFrames(engine.Scenes);
        bool Frame()
        {
            host.Step();
            return loads.EndFrame();
        }

        engine.Scenes.LoadNow(0); // before the first frame, as the hosts do
        Assert.True(Frame());      // the new scene's first frame: not set up before it ran
        Assert.False(Frame());

        engine.Scenes.Reload();
        Assert.True(Frame());      // built at this frame's end
        engine.Scenes.HoldSetUp();
        Assert.True(Frame());      // kept out of sight
        Assert.True(Frame());
        engine.Scenes.ReleaseSetUp();
        Assert.True(Frame());      // shown for the first time
        Assert.False(Frame());
        Assert.False(Frame());
    }
}
