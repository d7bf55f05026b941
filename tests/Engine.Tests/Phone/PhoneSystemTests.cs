/*
 * Checks that a ticker added to PhoneSystem during a tick is itself ticked in that same frame, by
 * having one Spawning add another and reading the order both wrote to a shared journal.
 */
namespace Engine.Tests.Phone;

public sealed class PhoneSystemTests
{
    private sealed class Spawning(PhoneSystem phone, List<string> journal, string label, int children) : IPhoneTick
    {
        public void Tick(float unscaledDelta)
        {
            journal.Add(label);
            // The count drops on each tick, so "a" adds one "a+" in frame 1 and none in frame 2.
            if (children-- > 0) phone.Add(new Spawning(phone, journal, label + "+", 0));
        }
    }

    [Fact]
    public void A_service_created_inside_a_tick_ticks_from_the_same_frame()
    {
        using var t = new TestEngine();
        t.LoadEmpty();
        var journal = new List<string>();
        var phone = PhoneSystem.Of(t.Engine);
        phone.Add(new Spawning(phone, journal, "a", 1));
        t.Host.RunFrames(2);
        Assert.Equal(new[] { "a", "a+", "a", "a+" }, journal);
    }
}
