namespace Lobshot.Game.Analytics.Services;

/// <summary>
/// Social service of our own. Initialising takes a few frames (<see cref="InitFrames"/>), as a real one takes a
/// while, so an activation that comes before it has finished must wait; <see cref="Tick"/> is called once per frame.
/// </summary>
public sealed class LocalSocialService : ISocialService
{
    public const string ServiceName = "social";
    public const int DefaultInitFrames = 2;

    private readonly AnalyticsLog _log;
    private int _framesLeft = -1;

    public LocalSocialService(AnalyticsLog log) => _log = log;

    public int InitFrames { get; set; } = DefaultInitFrames;
    public bool IsInitializing => _framesLeft > 0;
    public int ActivationCount { get; private set; }

    public bool IsInitialized => _framesLeft == 0;

    public void Init()
    {
        _log.Write(ServiceName, "initialize");
        if (_framesLeft < 0) _framesLeft = Math.Max(0, InitFrames);
        if (_framesLeft == 0) _log.Write(ServiceName, "initialized");
    }

    public void ActivateApp()
    {
        ActivationCount++;
        _log.Write(ServiceName, "activate-app");
    }

    public void Tick()
    {
        if (_framesLeft <= 0) return;
        if (--_framesLeft == 0) _log.Write(ServiceName, "initialized");
    }
}
