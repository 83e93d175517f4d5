using Orvane.Game.Board;

namespace Orvane.Game.Tests.Shell;

public class ViewModelTableTests
{
    [Fact]
    public void The_game_table_lists_the_board_item_view_model()
    {
        var entry = ReflectionBakery.AllViewModelsWithLazyInit[typeof(M2ItemViewModel)];
        Assert.Contains("Icon", entry.BindablePropertiesNames);
        Assert.Contains("ChargeProgress", entry.BindablePropertiesNames);
        Assert.Same(ReflectionBakery.NoBindableMethods, entry.BindableMethods);
    }
}
