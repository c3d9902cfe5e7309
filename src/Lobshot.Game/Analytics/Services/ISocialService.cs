namespace Lobshot.Game.Analytics.Services;

/// <summary>The social service: start-up and app activation. Called on the main thread.</summary>
public interface ISocialService
{
    /// <summary>Starts initialising; <see cref="IsInitialized"/> turns true when it has finished.</summary>
    void Init();

    bool IsInitialized { get; }

    /// <summary>Reports that the app came to the foreground.</summary>
    void ActivateApp();
}
