using Orvane.Core;
using Orvane.Game.Quests;
using Orvane.Game.Shell.States;
using Orvane.Game.Story;
using Orvane.Game.Windows;
using Orvane.UIKit;

namespace Orvane.Game.Lobby;

/// <summary>Shows the story's location and the main menu over it while the lobby is current.</summary>
public sealed class LobbyPresenter(IFactory factory) : ILobbyPresenter
{
    private UIMainMenuWindow? _window;

    public async Task Show(CancellationToken token)
    {
        await ShowLocation(token);
        var window = await UIWindowManagerExtension.OpenAsync<UIMainMenuWindow>(factory.Get<IUIWindowManager>(), []);
        if (token.IsCancellationRequested)
        {
            window.CloseImmediately();
            token.ThrowIfCancellationRequested();
        }
        _window = window;
    }

    public void Hide()
    {
        if (_window is { } window && window.HasVisuals())
            window.CloseImmediately();
        _window = null;
        factory.Find<CutscenePlayer>()?.HideLocation();
    }

    /// <summary>
    /// The town as the story has left it: before the current mission's cutscene, or with it played once the story
    /// has run out of missions. A cutscene that brought the player here from the board is applied instead.
    /// </summary>
    private Task ShowLocation(CancellationToken token)
    {
        var cutscenes = factory.Get<CutscenePlayer>();
        var quests = factory.Get<QuestsManager>();
        if (cutscenes.IsPlaying || !quests.IntroViewed())
            return cutscenes.Apply();
        if (quests.CurMission is { Status: Orvane.Schema.EnumQuestStatus.Completed })
            return cutscenes.ShowLocationAfter(token);
        return cutscenes.ShowLocation(token);
    }
}

/// <summary>The lobby's share of the container.</summary>
public static class LobbyBindings
{
    public static void Bind(IFactory factory) =>
        factory.BindCreator<ILobbyPresenter>(() => new LobbyPresenter(factory));
}
