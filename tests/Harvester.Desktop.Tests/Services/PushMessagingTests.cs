/*
 * Checks how the local push service obtains its device token and hands it to subscribers. The
 * dependency check reads or creates the token file on another thread, and the token is delivered
 * later, when the engine runs a frame on the main thread. A test therefore completes the check
 * first and then calls Frames to let handlers run. The file's own rules, one lasting token and the
 * handling of damage, are tested without an engine.
 */
using Harvester.Desktop.Services.Push;
using Harvester.Platform.Services;

namespace Harvester.Desktop.Tests.Services;

// The test's thread plays the engine's main thread, so it waits for the check instead of awaiting it.
#pragma warning disable xUnit1031

public class PushMessagingTests
{
    [Fact]
    public void The_check_completes_off_the_main_thread_and_the_token_then_reaches_early_and_late_subscribers_once_on_the_main_thread()
    {
        using var world = new ServicesWorld();
        // The check's own work notes its thread: a continuation or a wait could run on this thread instead.
        int checkThread = -1;
        var tokenFile = new DeviceTokenFile(world.DataDirectory, world.Log);
        // The check runs this delegate, so the id it stores is that of the thread doing the file
        // work.
        var push = new LocalPushMessaging(world.Engine, () =>
        {
            checkThread = Environment.CurrentManagedThreadId;
            return tokenFile.ReadOrCreate();
        });
        int main = Environment.CurrentManagedThreadId;
        var received = new List<(string Who, string Token, int Thread)>();
        push.TokenReceived += (_, token) => received.Add(("early", token, Environment.CurrentManagedThreadId));

        var check = push.CheckAndFixDependenciesAsync();
        // Polled, not waited on: a wait may run a task that has not started yet on the waiting thread.
        Assert.True(SpinWait.SpinUntil(() => check.IsCompleted, TimeSpan.FromMinutes(1)));
        Assert.Equal(DependencyStatus.Available, check.Result);
        Assert.NotEqual(main, checkThread);
        Assert.NotNull(push.DefaultApp);
        // The check is complete, but no frame has run yet, so the early subscriber must still be
        // waiting.
        Assert.Empty(received);

        // Subscribes after the token is known and must still receive it. Three frames leave room
        // for a wrong second delivery to show up.
        push.TokenReceived += (_, token) => received.Add(("late", token, Environment.CurrentManagedThreadId));
        world.Frames(3);

        // Exact equality covers both the order of subscription and a single delivery to each
        // handler.
        Assert.Equal(["early", "late"], received.Select(r => r.Who));
        Assert.All(received, r => Assert.Equal(main, r.Thread));
        Assert.Single(received.Select(r => r.Token).Distinct());
        Assert.True(DeviceTokenFile.IsToken(received[0].Token));
    }

    [Fact]
    public void A_handler_removed_before_its_turn_gets_nothing()
    {
        using var world = new ServicesWorld();
        var push = world.Services.PushMessaging;
        // The token is ready before the handler subscribes, so only the removal can keep it from
        // being called.
        push.CheckAndFixDependenciesAsync().Wait();
        int calls = 0;
        Action<object?, string> handler = (_, _) => calls++;

        push.TokenReceived += handler;
        // Removed before a frame runs, so a delivery already waiting for this handler must be
        // dropped.
        push.TokenReceived -= handler;
        world.Frames(2);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_install_keeps_one_token_across_runs_and_a_damaged_file_is_set_aside_for_a_new_one()
    {
        using var temp = new TemporaryDirectory();
        var log = new Harvester.Platform.Diagnostics.MemoryLog();

        string first = new DeviceTokenFile(temp.Path, log).ReadOrCreate();
        string again = new DeviceTokenFile(temp.Path, log).ReadOrCreate();
        Assert.Equal(first, again);
        // The token is text with two characters for each byte.
        Assert.Equal(DeviceTokenFile.TokenBytes * 2, first.Length);

        File.WriteAllText(Path.Combine(temp.Path, DeviceTokenFile.FileName), "not-a-token");
        string fresh = new DeviceTokenFile(temp.Path, log).ReadOrCreate();
        Assert.True(DeviceTokenFile.IsToken(fresh));
        Assert.NotEqual(first, fresh);
        // The damaged content is kept as it was under ".bad", so replacing the token destroys
        // nothing.
        Assert.Equal("not-a-token", File.ReadAllText(Path.Combine(temp.Path, DeviceTokenFile.FileName + ".bad")));
        Assert.Contains(log.Messages, m => m.Contains("set aside"));
        // The token's text must stay out of the log, while the fact that a file was set aside is
        // reported.
        Assert.DoesNotContain(log.Messages, m => m.Contains(first) || m.Contains(fresh));
    }
}
