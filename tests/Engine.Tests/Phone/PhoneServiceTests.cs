/*
 * Exercises the simulated phone services: reachability with its pings, toasts and vibration. Each
 * test starts its own engine, calls a service and moves simulated time on with RunSeconds, so
 * results depend on engine time and not on the clock. The exception is the Check mode test, which
 * asks the real machine and has to wait in real time as well.
 */
namespace Engine.Tests.Phone;

public class PhoneServiceTests
{
    [Fact]
    public void Simulated_pings_answer_or_stay_silent_and_offline_is_unreachable()
    {
        using var host = new TestEngine();
        var net = host.Engine.Service<Reachability>();
        net.Mode = ReachabilityMode.Online;
        // Addresses in this set get no reply, so their ping stays undone however long the test
        // runs.
        net.Unanswered.Add("10.0.0.9");
        var answered = net.Ping("10.0.0.1");
        var silent = net.Ping("10.0.0.9");
        Assert.False(answered.IsDone);
        host.Host.RunSeconds(0.1f);
        Assert.True(answered.IsDone);
        Assert.Equal(net.SimulatedReplyTime, answered.Time);
        host.Host.RunSeconds(30);
        Assert.False(silent.IsDone);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, net.State);
        // State is worked out from the current mode, so the switch shows at once without a frame.
        net.Mode = ReachabilityMode.Offline;
        Assert.Equal(NetworkReachability.NotReachable, net.State);
        Assert.False(net.Ping("10.0.0.1").IsDone);
    }

    [Fact]
    public void By_default_reachability_is_simulated_online_and_pings_touch_no_network()
    {
        using var host = new TestEngine();
        var net = host.Engine.Service<Reachability>();
        Assert.Equal(ReachabilityMode.Online, net.Mode);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, net.State);
        // A documentation address that no real ping could reach answers at the simulated time.
        var ping = net.Ping("192.0.2.1");
        host.Host.RunSeconds(0.1f);
        Assert.True(ping.IsDone);
        Assert.Equal(net.SimulatedReplyTime, ping.Time);
    }

    [Fact]
    public void The_real_check_reads_the_interfaces_and_pings_this_machine()
    {
        using var host = new TestEngine();
        var net = host.Engine.Service<Reachability>();
        net.Mode = ReachabilityMode.Check;
        Assert.True(net.State is NetworkReachability.ReachableViaLocalAreaNetwork or NetworkReachability.NotReachable);
        var ping = net.Ping("127.0.0.1");
        // A real reply needs real time, and frames must run for the ping to notice it. Up to 300
        // rounds of 10 ms give it about 3 s before the test fails.
        for (int i = 0; i < 300 && !ping.IsDone; i++)
        {
            host.Host.RunSeconds(0.02f);
            Thread.Sleep(10);
        }
        // Answered, or -1 where this machine refuses to send pings at all: never left hanging.
        Assert.True(ping.IsDone);
        Assert.True(ping.Time >= -1);
    }

    [Fact]
    public void A_toast_shows_for_two_seconds_and_the_newest_wins()
    {
        using var host = new TestEngine();
        var toast = host.Engine.Service<ToastService>();
        toast.Show("first");
        host.Host.RunSeconds(1.5f);
        // The first toast would end at 2.0 s. The second, shown at 1.5 s, starts its own two
        // seconds, so it is still up at 3.4 s and gone at 3.6 s.
        toast.Show("second\nline");
        host.Host.RunSeconds(1.9f);
        Assert.Equal("second\nline", toast.Text);
        host.Host.RunSeconds(0.2f);
        Assert.Null(toast.Text);
        // The log keeps a toast on one line by writing its line break as a slash.
        Assert.True(host.Engine.Log.Contains("Toast: second / line"));
    }

    [Fact]
    public void Vibration_is_logged_and_ends_or_is_cancelled()
    {
        using var host = new TestEngine();
        var vibration = host.Engine.Service<VibrationService>();
        vibration.Vibrate(0.5f);
        Assert.True(vibration.IsVibrating);
        host.Host.RunSeconds(0.6f);
        Assert.False(vibration.IsVibrating);
        // Without a length the vibration still runs until cancelled here.
        vibration.Vibrate();
        vibration.Cancel();
        Assert.False(vibration.IsVibrating);
        // Counts the vibrations started; cancelling one does not take it back.
        Assert.Equal(2, vibration.Count);
        Assert.True(host.Engine.Log.Contains("Vibrate 0.50 s"));
        Assert.True(host.Engine.Log.Contains("Vibration cancelled"));
    }
}
