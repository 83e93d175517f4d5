/*
 * Exercises the static EventBus: the order in which handlers run, and what a repeat, a removal, an
 * addition or an exception does to a fire. The subscriptions are shared by the whole process, so
 * the constructor and Dispose clear them around each test, and the collection keeps the class from
 * running beside others in it. Handlers made by Recorder add their name to _calls, which the tests
 * compare with the expected order.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Events;

[Collection(SharedStateCollection.Name)]
public class EventBusTests : IDisposable
{
    private readonly List<string> _calls = [];

    public EventBusTests() => EventBus.ClearSubscriptions();

    public void Dispose() => EventBus.ClearSubscriptions();

    private record struct Ping(bool Flag);

    private record struct Unheard;

    private Action<Ping> Recorder(string name) => _ => _calls.Add(name);

    [Fact]
    public void Handlers_run_in_subscription_order_and_a_repeat_keeps_its_place()
    {
        Action<Ping> a = Recorder("A"),
            b = Recorder("B"),
            c = Recorder("C");
        EventBus.Subscribe(a);
        EventBus.Subscribe(b);
        EventBus.Subscribe(c);
        // B is already subscribed, so this neither adds a second call nor moves it: the first fire
        // gives A, B, C.
        EventBus.Subscribe(b);
        EventBus.Fire(new Ping());
        EventBus.Unsubscribe(b);
        // A removal gives up the place, so B now comes last and the second fire gives A, C, B.
        EventBus.Subscribe(b);
        EventBus.Fire(new Ping());
        Assert.Equal(["A", "B", "C", "A", "C", "B"], _calls);
    }

    [Fact]
    public void Firing_without_a_value_delivers_the_default()
    {
        var seen = new List<bool>();
        EventBus.Subscribe<Ping>(p => seen.Add(p.Flag));
        EventBus.Fire<Ping>();
        EventBus.Fire(new Ping(true));
        Assert.Equal([false, true], seen);
    }

    [Fact]
    public void An_unknown_type_is_neither_fired_nor_declared()
    {
        EventBus.Fire<Unheard>();
        EventBus.Unsubscribe<Unheard>(_ => { });
        // Neither the fire nor the removal above may create an entry for the type.
        Assert.False(EventBus.Subscriptions.ContainsKey(typeof(Unheard)));
    }

    [Fact]
    public void Removing_during_a_fire_never_skips_a_live_handler()
    {
        Action<Ping>? a = null,
            b = null;
        a = _ =>
        {
            _calls.Add("A");
            // B has not run yet and must not run any more, while C and D must still be reached
            // although two handlers before them are gone.
            EventBus.Unsubscribe(a!);
            EventBus.Unsubscribe(b!);
        };
        b = Recorder("B");
        EventBus.Subscribe(a);
        EventBus.Subscribe(b);
        EventBus.Subscribe(Recorder("C"));
        EventBus.Subscribe(Recorder("D"));
        EventBus.Fire<Ping>();
        EventBus.Fire<Ping>();
        Assert.Equal(["A", "C", "D", "C", "D"], _calls);
    }

    [Theory]
    [InlineData("A", new[] { "A", "B", "C" })]
    [InlineData("B", new[] { "A", "B" })]
    public void A_handler_added_mid_fire_runs_at_once_unless_the_last_handler_added_it(string adder, string[] firstFire)
    {
        Action<Ping> c = Recorder("C");
        foreach (var name in new[] { "A", "B" })
        {
            EventBus.Subscribe<Ping>(_ =>
            {
                _calls.Add(name);
                // If A adds C, B is still to come and the fire goes on to C. If B adds it, the
                // last handler is already running and C waits for the next fire. Adding C again in
                // the second fire changes nothing.
                if (name == adder)
                    EventBus.Subscribe(c);
            });
        }
        EventBus.Fire<Ping>();
        Assert.Equal(firstFire, _calls);
        _calls.Clear();
        EventBus.Fire<Ping>();
        Assert.Equal(["A", "B", "C"], _calls);
    }

    [Fact]
    public void A_throwing_handler_stops_the_fire_and_the_bus_stays_usable()
    {
        EventBus.Subscribe(Recorder("A"));
        EventBus.Subscribe<Ping>(_ => throw new InvalidOperationException("boom"));
        EventBus.Subscribe(Recorder("C"));
        Assert.Throws<InvalidOperationException>(() => EventBus.Fire<Ping>());
        Assert.Equal(["A"], _calls);
        // The second fire reaches A again and stops at the same handler, so the exception left no
        // half-finished state behind.
        Assert.Throws<InvalidOperationException>(() => EventBus.Fire<Ping>());
        Assert.Equal(["A", "A"], _calls);
    }
}
