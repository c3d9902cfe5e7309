using Lobshot.Game.Analytics.Services;
using Lobshot.Game.Core;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Analytics;

/// <summary>Starts game analytics. The newest one wins: it removes the older component and starts the service again.</summary>
public sealed class AnalyticsInitializer : Component
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "the analytics services' accessor keeps the game's lower-case name")]
    public static AnalyticsInitializer? instance => InstanceSlot<AnalyticsInitializer>.Get();

    protected override void OnCreate()
    {
        var older = InstanceSlot<AnalyticsInitializer>.Get();
        if (older != null) Destroy(older);
        InstanceSlot<AnalyticsInitializer>.Set(this);
        Engine.KeepAcrossSceneLoads(SceneObject);
        Engine.GetSystem<AnalyticsServices>().ProgressAnalytics.Initialize();
    }
}
