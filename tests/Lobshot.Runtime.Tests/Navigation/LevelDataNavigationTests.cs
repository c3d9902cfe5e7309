/*
 * Runs navigation from a small JSON level rather than from objects built in code. Start writes a
 * project file, one scene and one template into a temporary folder, then loads them into a
 * headless host whose engine the tests query. The folder is declared before the host in each test,
 * so the host is disposed first and the folder after it.
 */
using System.Numerics;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Navigation;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Navigation;

public class LevelDataNavigationTests
{
    /// <summary>
    /// The street's box is 0.2 high and centred 0.1 below its object, which puts its top at y = 0;
    /// it covers x -7 to 7 and z 0 to 60. Walker stands outside both layouts, so switching either
    /// one off leaves it active.
    /// </summary>
    private const string Scene = """
        { "objects": [
            { "name": "Layout1", "children": [
                { "name": "Street", "position": [0, 0, 30], "components": [ { "type": "NavSurface", "Size": [14, 0.2, 60], "Center": [0, -0.1, 0] } ] },
                { "template": "Barrow", "name": "Barrow", "position": [0, 0.5, 20] } ] },
            { "name": "Layout2", "active": false, "children": [
                { "name": "Yard", "position": [50, 1, 0], "components": [ { "type": "NavSurface", "Size": [10, 0, 10] } ] } ] },
            { "name": "Walker", "position": [0, 0, 5], "keepAcrossScenes": true,
              "components": [ { "type": "NavAgent", "Speed": 6, "StoppingDistance": 0.5, "Radius": 0.35, "AngularSpeed": 360 } ] }
          ] }
        """;

    private const string Barrow = """
        { "name": "Barrow", "components": [ { "type": "NavObstacle", "Shape": "Box", "Size": [11, 1, 1.5] } ] }
        """;

    private static HeadlessHost Start(TempFolder dir, string navigation)
    {
        // With two dollar signs single braces are literal JSON, and only the doubled ones insert
        // the navigation text, which must itself be a complete JSON value.
        dir.Write("project.json", $$"""{ "scenes": ["scenes/game.json"], "navigation": {{navigation}} }""");
        dir.Write("scenes/game.json", Scene);
        dir.Write("templates/barrow.json", Barrow);
        return HeadlessHost.Start(LevelData.Load(dir.Path, typeof(NavAgent).Assembly));
    }

    [Fact]
    public void Surfaces_obstacles_agents_and_settings_come_from_level_data()
    {
        using var dir = new TempFolder();
        using var host = Start(dir, """{ "cellSize": 0.5, "agentRadius": 0.4 }""");
        var world = host.Engine.GetSystem<NavigationWorld>();
        var walker = host.Engine.FindFirst<NavAgent>()!;

        Assert.Equal(0.5f, world.CellSize);
        Assert.Equal(6f, walker.Speed);
        Assert.False(world.IsWalkable(new Vector3(0, 0, 20)));   // the barrow's template
        // The barrow ends at x = 5.5 and the street at 7. Keeping 0.4 clear of both leaves roughly
        // 5.9 to 6.6, so 6.2 is mid-strip.
        Assert.True(world.IsWalkable(new Vector3(6.2f, 0, 20)));  // the way past it

        Assert.True(walker.SetDestination(new Vector3(0, 0, 30)));
        Assert.True(host.RunUntil(() => !walker.HasPath, 600));
        // The agent halts by its StoppingDistance of 0.5, so it must end short of the goal, not on
        // it.
        Assert.InRange(Vector3.Distance(walker.Transform.Position, new Vector3(0, 0, 30)), 0.3f, 0.56f);
    }

    [Fact]
    public void Switching_layouts_and_reloading_keep_a_surviving_agent_usable()
    {
        using var dir = new TempFolder();
        using var host = Start(dir, "{}");
        var e = host.Engine;
        var walker = e.FindFirst<NavAgent>()!;
        e.Objects.FindByName("Layout1")!.SetActive(false);
        e.Objects.FindByName("Layout2")!.SetActive(true);
        Assert.True(walker.Warp(new Vector3(50, 1, 0)));
        Assert.Equal(1f, walker.Transform.Position.Y, 3);

        // The reload brings the street back as the scene data has it, so the kept walker can be
        // put on it again.
        e.Scenes.Reload();
        host.Step();
        Assert.True(walker.IsAlive);
        Assert.True(walker.Warp(new Vector3(0, 0, 5)));
        Assert.True(walker.SetDestination(new Vector3(3, 0, 10)));
        Assert.True(host.RunUntil(() => !walker.HasPath, 600));
    }

    /// <summary>
    /// Setting names are case-sensitive: cellsize is refused where cellSize is accepted.
    /// </summary>
    [Theory]
    [InlineData("""{ "cellSize": "fine" }""", "not a number")]
    [InlineData("""{ "cellsize": 0.5 }""", "unknown setting")]
    public void Bad_settings_are_reported_and_defaults_kept(string navigation, string message)
    {
        using var dir = new TempFolder();
        var sink = new Lobshot.Runtime.Logging.MemoryLogSink();
        using var host = Start(dir, navigation);
        host.Engine.Log.AddSink(sink);
        var world = host.Engine.GetSystem<NavigationWorld>();
        Assert.True(world.IsWalkable(new Vector3(0, 0, 40)));
        Assert.Equal(0.25f, world.CellSize);
        Assert.Contains(sink.Messages, m => m.Contains(message));
    }
}
