using Lobshot.Runtime.Backend;

namespace Lobshot.Bench;

/// <summary>The same meshes drawn again and again with no game frame in between: the floor the game is compared to.</summary>
internal static class BareLoop
{
    public static double Measure(WindowHost host, int frames) => host.MeasureBareFrames(Math.Max(60, frames));
}
