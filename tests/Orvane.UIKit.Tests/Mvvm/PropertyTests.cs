/*
 * Checks when Property and ViewModelList notify their listeners. The value cases go through
 * CountRaises, which writes a series of values and counts the notifications. The rest look at
 * listeners added during a raise, at removal, and at the events of a list.
 */
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Tests.Mvvm;

public class PropertyTests
{
    /// <summary>
    /// Subscribes before the first write. A new property holds the default of T, so a first write
    /// of 0 or of an enum's zero member is no change.
    /// </summary>
    private static int CountRaises<T>(Property<T> property, params T[] writes)
    {
        var raised = 0;
        property.OnValueChanged += () => raised++;
        foreach (var value in writes)
            property.Value = value;
        return raised;
    }

    [Fact]
    public void Setter_raises_only_on_change_but_null_always_raises()
    {
        Assert.Equal(1, CountRaises(new Property<int>(), 0, 5, 5));
        // NaN counts as equal to NaN and 0 as equal to -0, so the step to NaN and the step back to
        // 0 are the two raises.
        Assert.Equal(2, CountRaises(new Property<float>(), float.NaN, float.NaN, 0f, -0f));
        // Each null raises, even over null. The two strings are different objects with the same
        // text, so the first alone raises: 2 + 1 = 3.
        Assert.Equal(3, CountRaises(new Property<string?>(), null, null, new string('a', 1), "a"));
        var list = new List<int>();
        // Lists compare by reference: the new empty list raises although its contents match the
        // old one.
        Assert.Equal(2, CountRaises(new Property<List<int>?>(), list, list, new List<int>()));
    }

    private enum Small : byte
    {
        A,
        B = 255,
    }

    private enum Wide : long
    {
        A,
        B = 1L << 40,
        /// <summary>
        /// B has its low 32 bits all zero, like A, so a comparison cut to 32 bits would miss the
        /// step from A to B; C differs from B in the lowest bit alone.
        /// </summary>
        C = (1L << 40) + 1,
    }

    [Fact]
    public void An_enum_raises_when_its_whole_number_changes_whatever_its_width()
    {
        Assert.Equal(1, CountRaises(new Property<Small>(), Small.A, Small.B, Small.B));
        // Sunday is 0, the starting value, so the raises come from Monday and from 99, which names
        // no member.
        Assert.Equal(
            2,
            CountRaises(new Property<DayOfWeek>(), DayOfWeek.Sunday, DayOfWeek.Monday, DayOfWeek.Monday, (DayOfWeek)99)
        );
        Assert.Equal(2, CountRaises(new Property<Wide>(), Wide.A, Wide.B, Wide.B, Wide.C));
        Assert.Equal(
            1,
            CountRaises(
                new Property<ConsoleModifiers>(),
                ConsoleModifiers.Alt | ConsoleModifiers.Shift,
                ConsoleModifiers.Shift | ConsoleModifiers.Alt
            )
        );
    }

    [Fact]
    public void Listener_added_during_raise_waits_for_the_next_one()
    {
        var property = new Property<int>();
        var late = 0;
        // Every raise adds one more late listener. The first write just adds it; the second calls
        // that one and adds another, so late is 1 and not 2.
        property.OnValueChanged += () => property.OnValueChanged += () => late++;
        property.Value = 1;
        Assert.Equal(0, late);
        property.Value = 2;
        Assert.Equal(1, late);
    }

    [Fact]
    public void Removing_takes_the_latest_registration_of_a_listener()
    {
        var property = new Property<int>();
        var calls = 0;
        Action listener = () => calls++;
        property.OnValueChanged += listener;
        property.OnValueChanged += listener;
        // One removal takes away one of the two equal registrations, so one call remains.
        property.OnValueChanged -= listener;
        property.ForceChange();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void List_reports_adds_and_removes_in_its_new_state()
    {
        var list = new ViewModelList<Item>();
        var seen = new List<(CollectionChangeAction, int)>();
        list.CollectionChanged += (sender, args) => seen.Add((args.Action, ((ViewModelList<Item>)sender).Count));
        list.Add(new Item());
        // AddRange reports once for its two items, and the count read inside the handler is
        // already 3. Clear likewise reports a single Remove with 0 left.
        list.AddRange([new Item(), new Item()]);
        list.RemoveAt(0);
        list.Clear();
        list.ForceUpdate();
        Assert.Equal(
            [
                (CollectionChangeAction.Add, 1),
                (CollectionChangeAction.Add, 3),
                (CollectionChangeAction.Remove, 2),
                (CollectionChangeAction.Remove, 0),
                (CollectionChangeAction.Reset, 0),
            ],
            seen
        );
    }

    private sealed class Item : IViewModel;
}
