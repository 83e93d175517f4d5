using Orvane.Core;
using Orvane.Game.Quests;
using Orvane.Game.Quests.View;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Story.Chapters;

/// <summary>Opens the location development window from its record and waits until it has closed.</summary>
public sealed class LocationDevelopmentWindow : ILocationDevelopmentWindow
{
    public const string WindowPath = "@windows/location_development_window";

    public async Task ShowAsync(IFactory factory)
    {
        var conf = factory.Get<IConfigs>().Get<ConfUIWindow>(WindowPath);
        var window = await UIFromConfWindow<LocationDevelopmentWindow>.OpenAsync(factory, conf, []);
        if (window is not null)
            await window.WaitClose();
    }
}
