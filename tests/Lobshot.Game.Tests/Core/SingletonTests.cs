/*
 * Checks the rules for shared instances: the first component registered wins, a duplicate takes
 * its whole object with it, and an instance counts only for its own engine and scene. SaveData
 * creates itself on first access, while GameFlowService must be placed in the scene. The last test
 * covers the logging helpers of BehaviourX, which write only when the debugger switch is on.
 */
using Lobshot.Game.Core;
using Lobshot.Runtime.Logging;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Tests.Core;

public class SingletonTests
{
    /// <summary>
    /// An unrelated component beside the duplicate; its disappearance shows that the object was
    /// removed and not just the second manager.
    /// </summary>
    private sealed class Probe : Component
    {
    }

    [Fact]
    public void Second_instance_removes_its_whole_object_and_the_first_stays()
    {
        // Exceptions are rethrown, so a failure inside a component's own code fails the test.
        using var engine = new Engine(new EngineOptions { RethrowExceptions = true });
        var first = engine.CreateObject("A").AddComponent<GameplayManager>();
        var other = engine.CreateObject("B");
        var probe = other.AddComponent<Probe>();
        other.AddComponent<GameplayManager>();
        engine.Frame(1 / 60f);

        Assert.False(other.Exists());
        Assert.False(probe.Exists());
        Assert.Same(first, GameplayManager.Instance);
        Assert.Single(engine.FindAll<GameplayManager>());
    }

    [Fact]
    public void Instance_creates_a_named_object_once_when_none_placed()
    {
        using var engine = new Engine(new EngineOptions { RethrowExceptions = true });
        // Reading Instance is what creates the object, so this line must come before the search
        // below.
        var save = SaveData.Instance;
        Assert.Equal("SaveData", save.SceneObject.Name);
        Assert.Same(save, SaveData.Instance);
        Assert.Single(engine.FindAll<SaveData>());
    }

    [Fact]
    public void Scene_services_register_the_first_and_never_create_themselves()
    {
        using var engine = new Engine(new EngineOptions { RethrowExceptions = true });
        // HasInstance only asks and creates nothing, as the empty search after it confirms.
        Assert.False(GameFlowService.HasInstance);
        Assert.Empty(engine.FindAll<GameFlowService>());

        var first = engine.CreateObject("Flow").AddComponent<GameFlowService>();
        var dup = engine.CreateObject("Flow2");
        dup.AddComponent<GameFlowService>();
        Assert.Same(first, GameFlowService.Instance);
        Assert.False(dup.Exists());
    }

    [Fact]
    public void After_a_reload_every_accessor_returns_the_new_scenes_components()
    {
        using var run = new GameRun().GameSceneOnly();
        // These references are taken before the reload, so the old components can be checked as
        // gone and compared with their replacements.
        var oldFlow = GameFlowService.Instance;
        var oldGameplay = GameplayManager.Instance;
        var oldSave = SaveData.Instance;

        run.Engine.Scenes.Reload();
        run.Step();

        Assert.False(oldFlow.Exists());
        Assert.False(oldGameplay.Exists());
        Assert.False(oldSave.Exists());
        Assert.True(GameFlowService.Instance.Exists());
        Assert.NotSame(oldFlow, GameFlowService.Instance);
        Assert.NotSame(oldGameplay, GameplayManager.Instance);
        Assert.True(GameplayManager.Instance.Exists());
        // The flow service must point at the new scene's events; a reference kept from the old
        // scene would send round results to a removed object.
        Assert.Same(GameFlowService.Instance.gameEvents, run.Engine.FindFirst<GameEvents>());
    }

    [Fact]
    public void An_instance_of_another_engine_counts_as_absent()
    {
        using var a = new Engine();
        var fromA = SaveData.Instance;
        // The first engine is still alive here, so its SaveData has not been destroyed. It has to
        // be passed over because it belongs to another engine.
        using var b = new Engine();
        var fromB = SaveData.Instance;
        Assert.NotSame(fromA, fromB);
        Assert.Same(b, fromB.Engine);
    }

    /// <summary>
    /// Calls each logging helper once from inside a subclass, with one PrintLog call per log type
    /// used.
    /// </summary>
    private sealed class Chatty : BehaviourX
    {
        public void All()
        {
            PrintLog("info", LogType.Info);
            PrintLog("warn", LogType.Warning);
            PrintLog("err", LogType.Exception);
            ShowLog("id", 42);
            ShowColorLog("id", 42, "red");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Behaviour_x_logs_only_with_its_switch_on(bool debugger)
    {
        var sink = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(sink);
        using var engine = new Engine(new EngineOptions { Logger = logger });
        var c = engine.CreateObject("X").AddComponent<Chatty>();
        c.debugger = debugger;
        c.All();
        if (!debugger)
        {
            Assert.Empty(sink.Entries);
            return;
        }
        // The order follows the calls in All. LogType.Exception arrives as an Error entry, ShowLog
        // joins name and value with a colon, and ShowColorLog puts only the name and colon inside
        // the colour tag.
        Assert.Equal(
            new[] { (LogLevel.Info, "info"), (LogLevel.Warning, "warn"), (LogLevel.Error, "err"), (LogLevel.Info, "id : 42"), (LogLevel.Info, "<color=red>id : </color> 42") },
            sink.Entries.Select(e => (e.Level, e.Message)));
    }
}
