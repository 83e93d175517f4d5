using Orvane.Core;

namespace Orvane.Game.PlayerSettings;

/// <summary>The settings share of the container: the player's switches and the settings window's view model.</summary>
public static class SettingsBindings
{
    public static void Bind(IFactory factory) =>
        factory.BindCreator<SettingsViewModel>(() => new SettingsViewModel(factory));
}
