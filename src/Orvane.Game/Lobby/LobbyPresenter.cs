using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Levels;
using Orvane.Game.Quests;
using Orvane.Game.Rewards;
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
    private readonly Queue<Quest> _paidMissions = new();
    private readonly QuestsManager _quests;
    private UIMainMenuWindow? _window;
    private bool _showingLevels;

    public LobbyPresenter(IFactory factory)
    {
        this.factory = factory;
        _levels = factory.Get<IPlayerLevel>();
        _levels.OnNewLevel += OnNewLevel;
        _quests = factory.Get<QuestsManager>();
        _quests.OnCompleteCurQuest += OnMissionPaid;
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

    public void Dispose()
    {
        _levels.OnNewLevel -= OnNewLevel;
        _quests.OnCompleteCurQuest -= OnMissionPaid;
    }

    /// <summary>A paid mission's rewards are shown in the reward window, and fly to their counters from there.</summary>
    private void OnMissionPaid(Quest mission, bool chapterEnded)
    {
        _paidMissions.Enqueue(mission);
        if (_window is not null)
            ShowNewLevels().Forget();
    }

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
            // The level and the mission that brought it are told in one go: the rewards first, then the level.
            await Frames.Next();
            while (_window is not null)
            {
                if (_paidMissions.TryDequeue(out var mission))
                    await ShowMissionRewards(mission);
                else if (_newLevels.TryDequeue(out var next))
                {
                    var shown = await UINewLevelWindow.OpenAsync(factory, next.Level, next.Rewards);
                    await shown.WaitClose();
                }
                else
                    break;
            }
        }
        finally
        {
            _showingLevels = false;
        }
    }

    private async Task ShowMissionRewards(Quest mission)
    {
        var rewards = mission.AllReward.Select(r => (IReadOnlyItemAmount)r.Item).ToList();
        if (rewards.Count == 0)
            return;
        var builder = new RewardWindowBuilder(factory, rewards).WithDescription(mission.Title).WithBigRewardIfSingle();
        if (await builder.TryShow(null))
            await builder.WaitClose(CancellationToken.None);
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
