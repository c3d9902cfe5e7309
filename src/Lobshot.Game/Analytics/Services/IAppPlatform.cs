namespace Lobshot.Game.Analytics.Services;

public enum DependencyStatus
{
    Available,
    Unavailable,
}

/// <summary>The app-platform service.</summary>
public interface IAppPlatform
{
    /// <summary>Checks (and where it can, repairs) what the service needs; completes off the main thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Switches the platform's analytics collection; called on the main thread.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    bool AnalyticsCollectionEnabled { get; }
}
