using Lobshot.Game.Analytics.Services;
using Lobshot.Game.Core;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Analytics;

/// <summary>
/// Checks the app platform's dependencies on its first frame and then switches analytics collection on, whatever
/// the check found. The check completes on a worker thread; the switch is handed back to the main thread.
/// The newest one wins: it removes the older component.
/// </summary>
public sealed class AppPlatformInitializer : Component
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "the analytics services' accessor keeps the game's lower-case name")]
    public static AppPlatformInitializer? instance => InstanceSlot<AppPlatformInitializer>.Get();

    /// <summary>The running or finished check, for tests.</summary>
    public Task? DependencyCheck { get; private set; }

    protected override void OnCreate()
    {
        var older = InstanceSlot<AppPlatformInitializer>.Get();
        if (older != null) Destroy(older);
        InstanceSlot<AppPlatformInitializer>.Set(this);
        Engine.KeepAcrossSceneLoads(SceneObject);
    }

    protected override void OnFirstFrame()
    {
        var services = Engine.GetSystem<AnalyticsServices>();
        var platform = services.AppPlatform;
        DependencyCheck = platform.CheckAndFixDependenciesAsync().ContinueWith(
            _ => services.Post(() => platform.SetAnalyticsCollectionEnabled(true)),
            TaskScheduler.Default);
    }
}
