/*
 * Checks which analytics components survive scene loads and when they do their work. The first
 * tests compare the static instance fields before and after a reload or a second load of the boot
 * scene. The others watch the platform's dependency check, which finishes on another thread but
 * takes effect in a later step, and the social tracker, which has to wait some frames for its
 * service. TrackerWithSlowService sets up the tracker cases with a chosen delay.
 */
using Lobshot.Game.Analytics;
using Lobshot.Game.Analytics.Services;
using Lobshot.Game.Core;
using Lobshot.Game.Tests.Core;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Tests.Analytics;

public class SingleInstanceTests
{
    [Fact]
    public void The_reporters_survive_game_scene_reloads()
    {
        using var run = new GameRun().Boot();
        var reporters = new Component?[] { ProgressEventManager.instance, AnalyticsInitializer.instance, AppPlatformInitializer.instance, SocialTracker.instance };
        Assert.All(reporters, r => Assert.True(r.Exists()));

        run.Engine.Scenes.Reload();
        run.Step(2);

        // Compares with the array taken before the reload, so a freshly created replacement would
        // fail even though it exists.
        Assert.Equal(reporters, new Component?[] { ProgressEventManager.instance, AnalyticsInitializer.instance, AppPlatformInitializer.instance, SocialTracker.instance });
        Assert.All(reporters, r => Assert.True(r.Exists()));
    }

    [Fact]
    public void A_later_scene_keeps_the_first_reporter_and_tracker_but_replaces_the_initializers()
    {
        using var run = new GameRun().Boot();
        var progress = ProgressEventManager.instance!;
        var social = SocialTracker.instance!;
        var analytics = AnalyticsInitializer.instance!;
        var platform = AppPlatformInitializer.instance!;
        var ga = (LocalGameAnalytics)run.Services.ProgressAnalytics;
        Assert.Equal(1, ga.InitializeCount);

        // Loading the boot scene again brings a second set of these components, which makes the
        // two policies visible: the progress manager and social tracker keep the first instance,
        // the two initializers keep the newest.
        run.Engine.Scenes.Load(GameScenes.Boot);
        run.Step(3);

        Assert.Same(progress, ProgressEventManager.instance);
        Assert.Same(social, SocialTracker.instance);
        // An unchanged static field alone would not show that the duplicate was removed; the
        // search of the engine does.
        Assert.Single(run.Engine.FindAll<ProgressEventManager>());
        Assert.Single(run.Engine.FindAll<SocialTracker>());

        Assert.NotSame(analytics, AnalyticsInitializer.instance);
        Assert.NotSame(platform, AppPlatformInitializer.instance);
        Assert.False(analytics.Exists());
        Assert.False(platform.Exists());
        // Newest wins removes the older component only; its object stays.
        Assert.True(analytics.SceneObject.Exists());
        Assert.True(platform.SceneObject.Exists());
        // The count goes from 1 to 2 because the replacing initializer initializes the same
        // analytics service again.
        Assert.Equal(2, ga.InitializeCount);
    }

    [Fact]
    public void The_dependency_check_runs_off_the_main_thread_and_only_the_main_thread_switches_collection_on()
    {
        using var run = new GameRun();
        // Loads the scene and steps by hand so that the test can stop between the end of the check
        // and the step that applies its result.
        run.Engine.Scenes.LoadNow(GameScenes.Boot);
        run.Step();
        var check = AppPlatformInitializer.instance!.DependencyCheck!;
        // Spinning waits for the task without stepping the engine, so collection must still be off
        // afterwards. The next Step, made on this thread, switches it on.
        Assert.True(SpinWait.SpinUntil(() => check.IsCompleted, TimeSpan.FromSeconds(10)));

        var platform = (LocalAppPlatform)run.Services.AppPlatform;
        Assert.NotEqual(Environment.CurrentManagedThreadId, platform.LastCheckThreadId);
        Assert.False(platform.AnalyticsCollectionEnabled);
        run.Step();
        Assert.True(platform.AnalyticsCollectionEnabled);
    }

    /// <summary>
    /// The slow service must be in place before the tracker is added, because adding the tracker
    /// already starts the initialization. The caller owns the returned run and has to dispose it.
    /// </summary>
    private static (GameRun Run, LocalSocialService Social) TrackerWithSlowService(int initFrames)
    {
        var run = new GameRun();
        var social = new LocalSocialService(run.Services.Log) { InitFrames = initFrames };
        run.Services.Social = social;
        run.Engine.CreateObject("Tracker").AddComponent<SocialTracker>();
        return (run, social);
    }

    [Fact]
    public void A_resume_before_the_service_is_ready_sends_one_activation_once_it_is()
    {
        var (run, social) = TrackerWithSlowService(initFrames: 5);
        using var _ = run;
        var app = run.Engine.GetSystem<AppLifecycle>();
        Assert.True(social.IsInitializing);

        app.SetPaused(true);
        app.SetPaused(false);
        // Two steps are fewer than the five initialization frames, so the resume is still waiting;
        // ten more go well past them.
        run.Step(2);
        Assert.Equal(0, social.ActivationCount);
        run.Step(10);
        Assert.Equal(1, social.ActivationCount);
        // A single initialize line shows that the early resume did not start the service a second
        // time.
        Assert.Single(run.AnalyticsLines("initialize"));
    }

    [Fact]
    public void A_resume_after_the_service_is_ready_sends_at_once_and_every_change_is_logged()
    {
        var (run, social) = TrackerWithSlowService(initFrames: 1);
        using var _ = run;
        run.Step(2);
        var app = run.Engine.GetSystem<AppLifecycle>();

        app.SetPaused(true);
        // Neither the service becoming ready nor the pause sends an activation; only the resume
        // does, without a step in between.
        Assert.Equal(0, social.ActivationCount);
        app.SetPaused(false);
        Assert.Equal(1, social.ActivationCount);
        app.SetPaused(true);
        app.SetPaused(false);
        Assert.Equal(2, social.ActivationCount);
        // Two pauses and two resumes give four log lines but only two activations.
        Assert.Equal(4, run.Log.Messages.Count(m => m.StartsWith("SocialTracker: app paused = ")));
    }

    [Fact]
    public void A_duplicate_tracker_still_starts_the_service_when_nobody_has()
    {
        var (run, social) = TrackerWithSlowService(initFrames: 3);
        using var _ = run;
        var first = SocialTracker.instance!;
        // No step has run yet, so the three initialization frames are still ahead when the second
        // tracker arrives.
        var second = run.Engine.CreateObject("Tracker2").AddComponent<SocialTracker>();
        Assert.Same(first, SocialTracker.instance);
        Assert.False(second.Exists());
        // The service was not ready yet, so the duplicate asked too.
        Assert.True(second.initCalled);
        Assert.Equal(2, run.AnalyticsLines("initialize").Count);
    }
}
