using Lobshot.Testing;

namespace Lobshot.Runtime.Tests.Support;

/// <summary>A headless engine for one test with an empty project: 60 frames a second, exceptions rethrown, the log captured.</summary>
public sealed class TestEngine(int seed = 1) : SteppedWorld<TestEngine>(seed: seed)
{
    /// <summary>Steps <paramref name="n"/> frames (the same as <see cref="SteppedWorld{TSelf}.Step"/>).</summary>
    public void Frames(int n) => Step(n);
}
