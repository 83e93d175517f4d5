/*
 * Checks the order in which the board's event hub and module manager call out, and what happens
 * when a listener leaves, an item fails or the board is disposed. Small nested listeners and a
 * module write each call into a shared list of strings, and the tests compare that list as a
 * whole. Clearing it between steps keeps each comparison to one action.
 */
using Orvane.Schema;

namespace Orvane.M2.Tests;

public class ModuleAndEventTests
{
    [Fact]
    public void Events_go_by_listener_class_in_first_registration_order()
    {
        var hub = new M2ENotifications();
        var calls = new List<string>();
        var a1 = new ListenerA(calls, "a1");
        var b = new ListenerB(calls, "b");
        var a2 = new ListenerA(calls, "a2");
        hub.Add(a1);
        hub.Add(b);
        hub.Add(a2);
        // The same listener added twice is called twice. Both calls come before b, although b was
        // added earlier, because the class of a1 was registered first.
        hub.Add(a2);
        hub.OnM2Merged(M2Pos.Zero, M2Pos.Zero);
        Assert.Equal(["a1 merged", "a2 merged", "a2 merged", "b merged"], calls);

        calls.Clear();
        // Remove takes out one of the two registrations, so a2 is still called once.
        hub.Remove(a2);
        hub.OnWantUse(EnumM2FieldLayer.Items, M2Pos.Zero);
        hub.OnM2Spawned(M2Pos.Zero, M2Pos.Zero);
        Assert.Equal(["a1 want", "a2 want"], calls);

        calls.Clear();
        hub.Dispose();
        hub.OnM2Merged(M2Pos.Zero, M2Pos.Zero);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_listener_may_leave_while_its_event_is_delivered()
    {
        var hub = new M2ENotifications();
        var calls = new List<string>();
        var first = new ListenerA(calls, "first");
        // The listener removes itself during its own call. The one behind it must not be skipped,
        // and the second event reaches only that one.
        first.OnMerge = () => hub.Remove(first);
        hub.Add(first);
        hub.Add(new ListenerA(calls, "second"));
        hub.OnM2Merged(M2Pos.Zero, M2Pos.Zero);
        hub.OnM2Merged(M2Pos.Zero, M2Pos.Zero);
        Assert.Equal(["first merged", "second merged", "second merged"], calls);
    }

    [Fact]
    public void Modules_tick_in_order_and_end_the_pass_even_when_an_item_fails()
    {
        using var t = new TestBoard(2, 1);
        var calls = new List<string>();
        var batch = new Batch(calls);
        t.Board.ModuleManager.Add(batch);
        t.Put(1, 0, TestBoard.Shell1);
        t.Board.Tick();
        // Nothing was put at (0,0), yet it is visited: the pass covers empty cells too.
        Assert.Equal(["begin", "item (0,0)", "item (1,0)", "end"], calls);

        calls.Clear();
        batch.FailAt = new M2Pos(1, 0);
        // The exception still reaches the caller of Tick, but EndUpdate runs first, so a module
        // can rely on each begin having its end.
        Assert.Throws<InvalidOperationException>(t.Board.Tick);
        Assert.Equal(["begin", "item (0,0)", "end"], calls);
        Assert.Same(t.Generators, t.Board.ModuleManager.Find<IM2GeneratorModule>());
        Assert.Null(t.Board.ModuleManager.Find<IM2BoosterModule>());
    }

    [Fact]
    public void Disposing_the_board_drops_listeners_and_disposes_modules_and_view()
    {
        // No using here, since the test disposes the board itself and then looks at what is left.
        var t = new TestBoard(2, 1);
        var calls = new List<string>();
        t.Board.ModuleManager.Add(new Batch(calls));
        t.Board.Notifications.Add(new ListenerA(calls, "a"));
        t.Dispose();
        t.Board.Notifications.OnM2Merged(M2Pos.Zero, M2Pos.Zero);
        Assert.Equal(["disposed"], calls);
        Assert.True(t.View.Disposed);
        Assert.Empty(t.Board.ModuleManager.Modules);
    }

    private sealed class ListenerA(List<string> calls, string name) : IM2MergedDelegate, IM2WantUseDelegate
    {
        public Action? OnMerge;

        public void OnM2Merged(M2Pos from, M2Pos to)
        {
            calls.Add(name + " merged");
            // The call is logged before the callback runs, so a listener that removes itself still
            // shows up once.
            OnMerge?.Invoke();
        }

        public void OnWantUse(EnumM2FieldLayer mask, M2Pos pos) => calls.Add(name + " want");
    }

    /// <summary>
    /// A separate class is needed because the hub groups by class. It handles merges only, so a
    /// want-use event passes it by.
    /// </summary>
    private sealed class ListenerB(List<string> calls, string name) : IM2MergedDelegate
    {
        public void OnM2Merged(M2Pos from, M2Pos to) => calls.Add(name + " merged");
    }

    private sealed class Batch(List<string> calls) : IM2Module, IM2UpdatableModule, IM2ModuleBatchUpdate
    {
        /// <summary>
        /// None equals no visited cell, so nothing fails until a test sets a position.
        /// </summary>
        public M2Pos FailAt = M2Pos.None;

        public void Init() { }

        public void Dispose() => calls.Add("disposed");

        public bool IsUpdatableItem(EnumM2FieldLayer mask, M2Pos pos, IM2Item item) => true;

        public void Update(EnumM2FieldLayer mask, M2Pos pos, IM2Item item)
        {
            // Throwing before the log line keeps the failed item out of the list.
            if (pos == FailAt)
                throw new InvalidOperationException();
            calls.Add($"item {pos}");
        }

        public void BeginUpdate(EnumM2FieldLayer mask) => calls.Add("begin");

        public void EndUpdate(EnumM2FieldLayer mask) => calls.Add("end");
    }
}
