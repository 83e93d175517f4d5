using Orvane.Engine;

namespace Orvane.Game.Tests.Shell;

public class ComponentNamesTests
{
    // The game's component classes reach the engine's through the interface kit's and the board's, many of them
    // through generic bases: reading them from metadata finds exactly the classes that loading every type finds.
    [Fact]
    public void MetadataFindsWhatLoadingEveryTypeFindsInTheGamesAssemblies()
    {
        Assert.NotEmpty(ComponentNames.Of(typeof(Orvane.Game.Shell.GameEntry).Assembly).Classes);
        foreach (
            var assembly in new[]
            {
                typeof(Orvane.UIKit.Mvvm.ViewModelService).Assembly,
                typeof(Orvane.M2.M2E).Assembly,
                typeof(Orvane.Game.Shell.GameEntry).Assembly,
            }
        )
        {
            var byLoading = ComponentRegistry.ComponentsOf(assembly).Select(type => (type.Name, type.FullName!));
            var byMetadata = ComponentNames.Of(assembly).Classes;
            Assert.Equal(byLoading.OrderBy(c => c.Item2), byMetadata.OrderBy(c => c.FullName));
        }
    }
}
