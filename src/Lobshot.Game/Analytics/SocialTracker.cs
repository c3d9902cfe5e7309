using System.Collections;
using Lobshot.Game.Analytics.Services;
using Lobshot.Game.Core;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Sequences;

namespace Lobshot.Game.Analytics;

/// <summary>
/// Starts the social service and reports every return of the app to the foreground. The first one wins, but a
/// later one still asks the service to start when nobody has yet.
/// </summary>
public sealed class SocialTracker : Component
{
    /// <summary>True once this component has asked the service to start.</summary>
    public bool initCalled;

    private ISocialService _social = null!;
    private AppLifecycle? _app;
    private WaitUntil? _untilInitialized;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "the analytics services' accessor keeps the game's lower-case name")]
    public static SocialTracker? instance => InstanceSlot<SocialTracker>.Get();

    protected override void OnCreate()
    {
        _social = Engine.GetSystem<AnalyticsServices>().Social;
        if (InstanceSlot<SocialTracker>.IsPresent)
        {
            Destroy(SceneObject);
        }
        else
        {
            InstanceSlot<SocialTracker>.Set(this);
            Engine.KeepAcrossSceneLoads(SceneObject);
        }
        InitIfNeeded();
    }

    protected override void OnEnable()
    {
        _app = Engine.GetSystem<AppLifecycle>();
        _app.PauseChanged += OnApplicationPause;
    }

    protected override void OnDisable()
    {
        if (_app != null) _app.PauseChanged -= OnApplicationPause;
        _app = null;
    }

    public void OnApplicationPause(bool paused)
    {
        Engine.Log.Info($"SocialTracker: app paused = {paused}");
        if (paused) return;
        if (_social.IsInitialized)
        {
            _social.ActivateApp();
            return;
        }
        InitIfNeeded();
        StartSequence(ActivateEvent());
    }

    private IEnumerator ActivateEvent()
    {
        yield return _untilInitialized ??= new WaitUntil(() => _social.IsInitialized);
        _social.ActivateApp();
    }

    private void InitIfNeeded()
    {
        if (_social.IsInitialized || initCalled) return;
        _social.Init();
        initCalled = true;
    }
}
