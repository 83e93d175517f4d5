using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;

namespace Orvane.Game.Tests.Activities.Icons;

public sealed class ActivityIconOrderTests
{
    private sealed record Entry(uint SortingOrder, Node Icon) : IActivityIconEntry
    {
        public IActivity Activity => null!;

        Node? IActivityIconEntry.Icon => Icon;
    }

    [Theory]
    [InlineData(new uint[] { }, new string[] { })]
    [InlineData(new uint[] { 4 }, new[] { "a" })]
    [InlineData(new uint[] { 1, 3, 2 }, new[] { "b", "c", "a" })]
    // Equal orders keep the order they arrived in, wherever they stand.
    [InlineData(new uint[] { 2, 5, 2, 5, 1, 2 }, new[] { "b", "d", "a", "c", "f", "e" })]
    public void Icons_stand_highest_order_first_and_equal_orders_as_they_came(uint[] orders, string[] expected)
    {
        var column = new Node("Column");
        var icons = orders.Select((o, i) => new Entry(o, new Node(((char)('a' + i)).ToString(), column))).ToList();
        // The icons stand on screen in the reverse of their arrival, so the sort must place each one.
        for (var i = 0; i < icons.Count; i++)
            icons[i].Icon.SiblingIndex = icons.Count - 1 - i;

        ActivityIconOrder.Sort(icons);

        Assert.Equal(expected, icons.Select(e => e.Icon.Name));
        Assert.Equal(expected, Enumerable.Range(0, column.ChildCount).Select(i => column.GetChild(i).Name));
    }
}
