/*
 * Checks that the outside services are started once per run and that their later answers reach the
 * game correctly. Each test launches a ServicesWorld to a level, lets a fake service answer, and
 * reads the result from the event list, the log or the live ServiceStartup copy. Push answers
 * arrive on another thread and take effect only in the next frame, so a frame has to run between
 * the answer and the checks. Tracking answers act at once, through the listener that startup
 * registered.
 */
using Harvester.Game.Analytics;
using Harvester.Game.Flow;
using Harvester.Platform.Scenes;
using Harvester.Platform.Services;

namespace Harvester.Game.Tests.Analytics;

public class ServiceStartupTests
{
    /// <summary>
    /// Join makes the caller wait, so checks after this call see whatever the work did on its
    /// thread. Keep assertions out of the work: an exception there is unhandled and ends the test
    /// process.
    /// </summary>
    private static void OnAnotherThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }

    [Fact]
    public void The_first_frame_gives_consent_starts_analytics_and_takes_the_tracking_answers()
    {
        var s = new ServicesWorld();
        s.LaunchToLevel(1);
        Assert.Contains("consent True", s.Ads.Calls);
        Assert.Equal(1, s.Events.Count(e => e == "init"));
        // The listener must be the live startup object itself, because the later tracking answers
        // are delivered to it.
        Assert.Same(s.World.Engine.LiveCopies.Get<ServiceStartup>(), s.World.Analytics.TrackingListener);
    }

    [Fact]
    public void Uninstall_measurement_is_finished_on_the_main_thread_and_passes_every_token_on()
    {
        var s = new ServicesWorld();
        s.LaunchToLevel(1);
        var sdk = s.World.Engine.LiveCopies.Get<ServiceStartup>()!;

        // The service answers on its own thread; nothing of the game may change there.
        OnAnotherThread(() => s.Push.Check.SetResult(DependencyStatus.Available));
        // The answer is already in, but no frame has run, so neither the app nor the token
        // subscription may exist yet.
        Assert.Null(sdk.App);
        Assert.False(s.Push.HasTokenSubscriber);

        s.World.Frames(1);
        Assert.Same(s.Push.App, sdk.App);
        Assert.Contains(s.World.Log.Lines, l => l.Message == ServiceStartup.UninstallReadyLog);
        s.Push.DeliverToken("token-a");
        s.Push.DeliverToken("token-b");
        Assert.Equal(["token-a", "token-b"], s.First.Tokens);
        // Tokens are passed on to the attribution service but must not be written to the log.
        Assert.DoesNotContain(s.World.Log.Lines, l => l.Message.Contains("token-a"));
    }

    /// <summary>
    /// Takes the same path as the successful check but ends without an app or a token subscriber,
    /// so a token delivered later has nowhere to go. The log must name the status as well as the
    /// general error.
    /// </summary>
    [Fact]
    public void Missing_push_dependencies_are_logged_and_no_token_is_ever_passed_on()
    {
        var s = new ServicesWorld();
        s.LaunchToLevel(1);
        OnAnotherThread(() => s.Push.Check.SetResult(DependencyStatus.UnavailableMissing));
        s.World.Frames(1);

        Assert.Null(s.World.Engine.LiveCopies.Get<ServiceStartup>()!.App);
        Assert.Contains(s.World.Log.Lines, l => l.Message == ServiceStartup.UninstallErrorLog);
        Assert.Contains(s.World.Log.Lines, l => l.Message.Contains(nameof(DependencyStatus.UnavailableMissing)));
        s.Push.DeliverToken("token");
        Assert.Empty(s.First.Tokens);
    }

    /// <summary>
    /// The numbers follow the order of the four answers, with Authorized as 3, and -1 stands until
    /// one arrives. For Denied the session holds 2 and the events are "init" and then "error Info
    /// raw consent 2".
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_tracking_answer_passes_its_status_restarts_analytics_and_is_reported(int status)
    {
        var s = new ServicesWorld();
        s.LaunchToLevel(1);
        Assert.Equal(-1, s.World.Engine.Session.TrackingConsent);
        s.Events.Clear();

        ITrackingAuthorizationListener listener = s.World.Analytics.TrackingListener!;
        Action answer = status switch
        {
            0 => listener.NotDetermined,
            1 => listener.Restricted,
            2 => listener.Denied,
            _ => listener.Authorized,
        };
        answer();

        Assert.Equal(status, s.World.Engine.Session.TrackingConsent);
        Assert.Equal(["init", $"error Info raw consent {status}"], s.Events);
    }

    [Fact]
    public void Loading_the_start_up_scene_again_warns_and_forwards_to_the_saved_level_again()
    {
        var s = new ServicesWorld();
        s.LaunchToLevel(3);
        Assert.DoesNotContain(s.Events, e => e.Contains(ServiceStartup.ReloadWarningPrefix)); // a launch is no reload

        s.World.Engine.LoadScene(BuildIndex.Startup);
        s.World.Frames(5);
        Assert.Equal(BuildIndex.OfLevel(3), s.World.Engine.ActiveSceneIndex);
        Assert.Single(s.Events, e => e == $"error Warning {ServiceStartup.ReloadWarningPrefix}{BuildIndex.Startup}");
        // The events were not cleared after the launch, so this one "init" covers both visits to
        // the start-up scene.
        Assert.Equal(1, s.Events.Count(e => e == "init")); // the services are started once per run
        // The second load brings its own startup object, and only one may be left, or services and
        // listeners would be doubled.
        Assert.Single(s.World.Engine.Objects.All, o => o.GetComponent<ServiceStartup>() is not null);
    }

    [Fact]
    public void Each_scene_load_is_one_plain_line_naming_its_build_index()
    {
        var s = new ServicesWorld();
        s.LaunchToLevel(2);

        // The filter takes in both spellings and any letter case, so the last check can refuse a
        // line that is misspelt or carries markup.
        var loads = s.World.Log.Messages.Where(m => m.Contains("loaded", StringComparison.OrdinalIgnoreCase) || m.Contains("LAODED")).ToArray();
        Assert.Contains($"Scene loaded: build index {BuildIndex.OfLevel(2)}.", loads);
        Assert.DoesNotContain(loads, m => m.Contains('<') || m.Contains("LAODED"));
    }
}
