using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Levels;
using Orvane.Game.Quests;
using Orvane.Game.Shell.States;
using Orvane.Game.Story;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit;

namespace Orvane.Game.Lobby;

/// <summary>Shows the story's location and the main menu over it while the lobby is current.</summary>
public sealed class LobbyPresenter : ILobbyPresenter, IDisposable
{
    private readonly IFactory factory;
    private readonly IPlayerLevel _levels;
    private readonly Queue<(long Level, IReadOnlyList<ItemAmount> Rewards)> _newLevels = new();
    private UIMainMenuWindow? _window;
    private bool _showingLevels;

    public LobbyPresenter(IFactory factory)
    {
        this.factory = factory;
        _levels = factory.Get<IPlayerLevel>();
        _levels.OnNewLevel += OnNewLevel;
    }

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
        // Lessons start once the player first stands in the town, and carry on from there to the board.
        factory.Get<Tutorial.TutorialHost>().Start(window.Visuals!.World!);
        ShowNewLevels().Forget();
    }

    public void Dispose() => _levels.OnNewLevel -= OnNewLevel;

    /// <summary>Only the lobby shows a level reached; one reached on the board waits for the next visit.</summary>
    private void OnNewLevel(long level, IReadOnlyList<ItemAmount> rewards)
    {
        _newLevels.Enqueue((level, rewards));
        if (_window is not null)
            ShowNewLevels().Forget();
    }

    private async Task ShowNewLevels()
    {
        if (_showingLevels)
            return;
        _showingLevels = true;
        try
        {
            while (_window is not null && _newLevels.TryDequeue(out var next))
            {
                var shown = await UINewLevelWindow.OpenAsync(factory, next.Level, next.Rewards);
                await shown.WaitClose();
            }
        }
        finally
        {
            _showingLevels = false;
        }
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
