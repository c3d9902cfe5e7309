namespace Lobshot.Game.Analytics.Services;

public enum ProgressionStatus
{
    Start,
    Complete,
}

/// <summary>The game-analytics service: level progression events, fire and forget. Called on the main thread.</summary>
public interface IGameAnalytics
{
    void Initialize();

    void ProgressionEvent(ProgressionStatus status, string progression01);

    void ProgressionEvent(ProgressionStatus status, string progression01, string progression02);
}
