using Lobshot.Runtime.Loop;

namespace Lobshot;

/// <summary>Opens the game's window (see <see cref="WindowedRunner"/>).</summary>
public static class WindowedLauncher
{
    public static int Run(Engine engine, RunOptions options) => WindowedRunner.Run(engine, options);
}
