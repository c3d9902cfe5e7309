using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Loop;

namespace Lobshot;

/// <summary>
/// The places where game features plug into a run: scripted input, autoplay, stop conditions, the summary line.
/// Each feature adds itself here so both runners share it.
/// </summary>
public static class GameHooks
{
    /// <summary>Clears the stored progress (the --reset-progress option).</summary>
    public static void ResetProgress(Engine engine) => engine.Prefs.DeleteAll();

    public static void Attach(HeadlessHost host, RunOptions options)
    {
    }

    public static bool ShouldStop(HeadlessHost host, RunOptions options) => false;

    public static void Finish(HeadlessHost host, RunOptions options)
    {
    }
}
