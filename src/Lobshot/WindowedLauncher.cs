using Lobshot.Runtime.Loop;

namespace Lobshot;

/// <summary>Opens the game's window (the window backend replaces this placeholder).</summary>
public static class WindowedLauncher
{
    public static int Run(Engine engine, RunOptions options)
    {
        Console.Error.WriteLine("lobshot: this build has no window yet; run with --headless.");
        return Program.ExitNoDisplay;
    }
}
