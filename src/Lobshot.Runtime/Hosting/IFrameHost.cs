using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Hosting;

/// <summary>
/// What drives an engine frame by frame, with or without a window. Input feeders (scripts, the autoplayer) hook
/// <see cref="BeforeFrame"/>; stop conditions hook <see cref="AfterFrame"/> and call <see cref="RequestStop"/>.
/// </summary>
public interface IFrameHost
{
    Engine Engine { get; }

    /// <summary>Frames run so far.</summary>
    int Frames { get; }

    /// <summary>Seconds of frame time run so far (unscaled; wall-clock time in a window).</summary>
    double SimSeconds { get; }

    /// <summary>Before each frame, after the previous frame's input flags were cleared: feed input here.</summary>
    event Action<Engine>? BeforeFrame;

    /// <summary>After each frame (and, in a window, its drawing).</summary>
    event Action<Engine>? AfterFrame;

    /// <summary>Ends the run after the current frame.</summary>
    void RequestStop();

    bool StopRequested { get; }
}
