using Lobshot.Runtime.Data;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Loop;
using Lobshot.Testing;

namespace Lobshot.Runtime.Tests.Rendering;

/// <summary>A bare engine stepped by hand, for tests that drive <see cref="Engine.Frame"/> themselves.</summary>
internal static class RenderTestKit
{
    public const float Frame = HeadlessHost.DefaultFrameTime;

    public static Engine NewEngine(LevelData? data = null) => new(new EngineOptions { LevelData = data, Seed = 1, RethrowExceptions = true });

    /// <summary>Steps at least this many seconds of frame time, as every test fixture does.</summary>
    public static void Advance(this Engine engine, float seconds) => new HeadlessHost(engine).Advance(seconds);

    /// <summary>Loads a project with one scene holding <paramref name="objectsJson"/> and these tests' types.</summary>
    public static LevelData LoadScene(string objectsJson, params (string Name, string Json)[] templates) =>
        LevelFolder.LoadScene(objectsJson, [typeof(RenderTestKit).Assembly], templates: templates);
}
