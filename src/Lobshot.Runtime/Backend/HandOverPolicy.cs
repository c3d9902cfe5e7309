namespace Lobshot.Runtime.Backend;

/// <summary>
/// Decides whether the frame is handed to the driver in parts (<see cref="SceneRenderer.HandOverInParts"/>): always
/// when frames are drawn back to back without the cap, and otherwise once drawing takes more than half of the frame's
/// time on average (and until it falls below two fifths, so it does not flip back and forth around the mark). With
/// time to spare, a frame on time costs the same either way and the single hand-over uses less of the machine.
/// </summary>
internal sealed class HandOverPolicy
{
    private const double Smoothing = 0.1;
    private const double OnShare = 0.5;
    private const double OffShare = 0.4;

    private double _averageMs = -1;

    public bool InParts { get; private set; }

    /// <summary>Takes the drawing time of the frame just shown; returns whether the next one is handed over in parts.</summary>
    public bool Update(double drawMs, double frameBudgetMs, bool uncapped)
    {
        _averageMs = _averageMs < 0 ? drawMs : _averageMs + (drawMs - _averageMs) * Smoothing;
        if (uncapped) InParts = true;
        else if (_averageMs > frameBudgetMs * OnShare) InParts = true;
        else if (_averageMs < frameBudgetMs * OffShare) InParts = false;
        return InParts;
    }
}
