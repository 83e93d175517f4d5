/*
 * Checks the prepared lookup tables against the types they describe: the board item's bindable
 * properties, and the activity parts found by scanning the assembly.
 */
using Orvane.Game.Board.Items;

namespace Orvane.Game.Tests.Shell;

public class ViewModelTableTests
{
    [Fact]
    public void The_game_table_lists_the_board_item_view_model()
    {
        var entry = ReflectionBakery.AllViewModelsWithLazyInit[typeof(M2ItemViewModel)];
        Assert.Contains("Icon", entry.BindablePropertiesNames);
        Assert.Contains("ChargeProgress", entry.BindablePropertiesNames);
        // Same, not Equal: the entry must use the one shared instance for having no methods.
        Assert.Same(ReflectionBakery.NoBindableMethods, entry.BindableMethods);
    }

    [Fact]
    public void The_activity_table_matches_the_declared_parts()
    {
        var scanned = Orvane.Game.Activities.ActivityPartRegistry.FromAssembly(typeof(ReflectionBakery).Assembly);
        // Without this, two empty tables would pass the loop below unchecked.
        Assert.NotEmpty(ReflectionBakery.ActivityProto2Part);
        Assert.Equal(scanned.Count, ReflectionBakery.ActivityProto2Part.Count);
        foreach (var (record, part) in ReflectionBakery.ActivityProto2Part)
            Assert.Equal(scanned.Find(record), part);
    }
}
