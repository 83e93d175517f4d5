using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Analytics;
using Orvane.Game.Levels;
using Orvane.Game.Lobby;
using Orvane.Game.Quests;
using Orvane.Game.Quests.View;
using Orvane.Game.RateUs;
using Orvane.Game.Rewards;
using Orvane.Game.Sounds;
using Orvane.Game.Story;
using Orvane.Game.Story.Chapters;
using Orvane.Game.Story.Cutscenes;
using Orvane.Game.Tutorial;
using Orvane.Game.UIComponents.Counters;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Shell.States;

/// <summary>
/// The home screen over the story location. Its entry brings up the town, the intro comic once and the main menu,
/// then queues the lobby's windows; while current it answers a new level, a paid mission and a finished event.
/// </summary>
public sealed class LobbyState : IEnterStateAsync, IExitState, IHandlesPendings, IActivityIconsState, IDisposable
{
    public const string IntroTutorialId = "@tutorials/lobby/intro";
    public const uint FunnelIntroComixShown = 1080;
    public const uint FunnelLobbyReached = 1090;
    public const int FollowUpDelayMs = 1500;

    // The state a window's sheet rests in once its open animation has played.
    private const string OpenedState = "opened";
    public const int ReadyToOpenWindowCount = 1;

    private readonly IFactory _factory;
    private readonly IActivityManager _activityManager;
    private readonly CutscenePlayer _cutscenePlayer;
    private readonly UIScheduler _uiScheduler;
    private readonly RateUsManager _rateUsManager;
    private readonly ProgressFunnelController _progressFunnelController;
    private readonly QuestsManager? _quests;
    private readonly XpLevel? _xpLevel;
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private readonly CancellationToken _cancellationToken;
    private UIMainMenuWindow? _mainWindow;
    private bool _showedComix;
    private readonly List<NewLevelShown> _levelsShown = [];
    private Task _comixRead = Task.CompletedTask;

    public LobbyState(IFactory factory)
    {
        _factory = factory;
        _activityManager = factory.Get<IActivityManager>();
        _cutscenePlayer = factory.Get<CutscenePlayer>();
        _uiScheduler = factory.Get<UIScheduler>();
        _rateUsManager = factory.Get<RateUsManager>();
        _progressFunnelController = factory.Get<ProgressFunnelController>();
        _quests = factory.Find<QuestsManager>();
        _xpLevel = factory.Find<XpLevel>();
        _cancellationToken = _cancellationTokenSource.Token;
    }

    /// <summary>The main menu of this game layer, once the lobby has opened it.</summary>
    public UIMainMenuWindow? MainWindow => _mainWindow;

    public async Task Enter()
    {
        _activityManager.CheckSchedules();
        _uiScheduler.SetReadyToOpenUIWindowCount(ReadyToOpenWindowCount);
        _uiScheduler.SetShowUIChecker(new LobbyShowUIChecker());
        await ShowLocation();
        if (_cancellationToken.IsCancellationRequested)
            return;
        await ShowComixIfNeed();
        if (_cancellationToken.IsCancellationRequested)
            return;
        await ShowMainUI();
        if (_cancellationToken.IsCancellationRequested)
            return;
        Content.ContentBindings.LoadNextLocationsInBackground(_factory);
        Subscribe();
        QueueEntryWindows();
        _uiScheduler.Entered();
    }

    public void Exit()
    {
        Unsubscribe();
        foreach (var shown in _levelsShown)
            shown.Left = true;
        _levelsShown.Clear();
        _mainWindow?.Hide();
        _cutscenePlayer.HideLocation();
        _uiScheduler.ResetScene(UIContextFlags.Lobby);
    }

    /// <summary>The game layer is going away: the main menu goes with it, so no screen outlives its services.</summary>
    public void Dispose()
    {
        _cancellationTokenSource.Cancel();
        Unsubscribe();
        if (_mainWindow?.Screen is { IsDestroyed: false, IconsManager: { IsDestroyed: false } icons })
            icons.Unsubscribe();
        if (_mainWindow is { } window && window.HasVisuals())
            window.CloseImmediately();
        _mainWindow = null;
    }

    /// <summary>
    /// The town as the story has left it: before the current mission's cutscene, or with it played once the story
    /// has run out of missions. A cutscene that is playing, or a chapter intro not seen yet, is applied instead.
    /// </summary>
    private Task ShowLocation()
    {
        if (_cutscenePlayer.IsPlaying || _quests?.IntroViewed() == false)
            return _cutscenePlayer.Apply();
        if (_quests?.CurMission is { Status: EnumQuestStatus.Completed })
            return _cutscenePlayer.ShowLocationAfter(_cancellationToken);
        return _cutscenePlayer.ShowLocation(_cancellationToken);
    }

    private async Task ShowComixIfNeed()
    {
        if (_showedComix)
        {
            PlayMusic(EnumSoundBackgroundTheme.LobbyIdle);
            return;
        }
        // Read through once, the comic stays read across a restart, the first lesson done or not.
        if (IsIntroTutorialComplete() || _progressFunnelController.IsReached(FunnelIntroComixShown))
        {
            PlayMusic(EnumSoundBackgroundTheme.LobbyIdle);
            SendComixFunnel();
            _showedComix = true;
            return;
        }
        PlayMusic(EnumSoundBackgroundTheme.Intro);
        var read = new TaskCompletionSource();
        _comixRead = read.Task;
        await Comic.UIComixWindow.OpenAsync(_factory, () =>
        {
            SendComixFunnel();
            read.TrySetResult();
        });
        _showedComix = true;
    }

    private bool IsIntroTutorialComplete()
    {
        var intro = _factory.Get<IConfigs>().Find<ProtoTutorial>(IntroTutorialId);
        return intro is not null && _factory.Get<TutorialManager>().IsComplete(intro.id);
    }

    private void SendComixFunnel()
    {
        _progressFunnelController.SendFunnelData(FunnelIntroComixShown);
        _progressFunnelController.SendFunnelData(FunnelLobbyReached);
    }

    private void PlayMusic(EnumSoundBackgroundTheme theme) =>
        _factory.Find<BackgroundMusicManager>()?.PlayRelevantMusic(theme);

    private async Task ShowMainUI()
    {
        var manager = _factory.Get<IUIWindowManager>();
        if (manager.Find<UIMainMenuWindow>(UIWindowState.Open) is { } open)
        {
            _mainWindow = open;
            open.Show();
            SyncMainMenuWidgets();
            return;
        }
        var window = await UIMainMenuWindow.OpenAsync(_factory);
        _mainWindow = window;
        if (_cancellationToken.IsCancellationRequested)
            return;
        StartLessons(window).Forget();
        if (window.Screen?.IconsManager is { } icons)
        {
            icons.UpdateIcons();
            icons.Subscribe();
            await icons.WaitUntilIconsSpawned();
            if (_cancellationToken.IsCancellationRequested)
                return;
        }
        SyncMainMenuWidgets();
    }

    // Lessons start once the player first stands in the town with the comic read, and carry on to the board.
    private async Task StartLessons(UIMainMenuWindow window)
    {
        await _comixRead;
        if (!_cancellationToken.IsCancellationRequested && window.HasVisuals())
            _factory.Get<TutorialHost>().Start(window.Visuals!.World!);
    }

    private void SyncMainMenuWidgets()
    {
        if (_mainWindow?.Screen is { IsDestroyed: false } screen)
            SyncItemAmountWidgets([.. screen.Node.GetComponentsInChildren<IItemAmountWidget>(includeInactive: true)]);
    }

    public void SyncItemAmountWidgets(IItemAmountWidget[] widgets)
    {
        foreach (var widget in widgets)
            widget.Sync();
    }

    private void Subscribe()
    {
        if (_quests is not null)
        {
            _quests.OnCompleteCurQuest += OnQuestCompletedHandler;
            _quests.OnDownloadComplete += OnDownloadComplete;
        }
        if (_xpLevel is not null)
            _xpLevel.OnNewLevel += OnNewLevelHandler;
        _activityManager.OnActivityFinished += OnActivityFinished;
    }

    private void Unsubscribe()
    {
        if (_quests is not null)
        {
            _quests.OnCompleteCurQuest -= OnQuestCompletedHandler;
            _quests.OnDownloadComplete -= OnDownloadComplete;
        }
        if (_xpLevel is not null)
            _xpLevel.OnNewLevel -= OnNewLevelHandler;
        _activityManager.OnActivityFinished -= OnActivityFinished;
    }

    private void QueueEntryWindows()
    {
        UIContextShowSurveyWindow();
        _factory.Find<Notifications.NotificationsManager>()?.TryShowNotificationRequest(_uiScheduler);
        _rateUsManager.TryShowWindowRequest(_uiScheduler);
        _activityManager.LobbyWelcome(_uiScheduler);
        _activityManager.OnEnterLobbyWindowShow(_uiScheduler);
        QueueStoryStep();
    }

    private void QueueStoryStep()
    {
        if (_quests is not { } quests)
            return;
        if (quests.ReadyMoveNext())
            _uiScheduler.Execute(() => new UIStepTaskAction(quests.CheckContinueAsync));
        else if (!_cutscenePlayer.IsPlaying && !quests.IntroViewed())
            _uiScheduler.Execute(() => new UIStepTaskAction(quests.PlayIntro));
    }

    private void OnNewLevelHandler(long level, IReadOnlyList<ItemAmount> rewards)
    {
        _activityManager.CheckAllSchedules();
        ShowNewLevelWindow(level, rewards);
        ShowLevelUpWelcomes();
    }

    /// <summary>An event that the new level has just started greets the player behind the new-level window.</summary>
    private void ShowLevelUpWelcomes()
    {
        foreach (var activity in _activityManager.Activities.ToList())
            if (activity.IsRunning())
                foreach (var part in activity.Parts)
                    if (part is Activities.Windows.IActivityLevelUpWelcomePart welcome)
                        welcome.FillWelcomeSteps(_uiScheduler);
    }

    public void ShowNewLevelWindow(long level, IReadOnlyList<ItemAmount> rewards)
    {
        var shown = new NewLevelShown();
        if (rewards.Count > 0)
        {
            _levelsShown.Add(shown);
            _factory.Find<ItemAmountWidgetRegistry>()?.HoldAdds(() => shown.Holds(_cancellationToken));
        }
        _uiScheduler.Execute(() => NewLevelSteps(level, rewards, shown));
        _activityManager.OnNewLevelWindowShow(_uiScheduler);
    }

    // The level's window; the steps after it are added once it is open, as they watch that window. A level reached
    // from the developer menu waits for the menu to close, so it never opens over it.
    private UIWaitSequencer NewLevelSteps(long level, IReadOnlyList<ItemAmount> rewards, NewLevelShown shown)
    {
        var sequence = new UIWaitSequencer();
        sequence.Submit(new UIStepWaitUntil(() => !Tweaks.IDeveloperWindow.AnyOpen(_factory)));
        sequence.Submit(
            new UIStepTaskAction(async () =>
            {
                try
                {
                    shown.Window = await OpenNewLevelWindow(level, rewards);
                }
                finally
                {
                    shown.Opened = true;
                }
                SubmitAfterNewLevelWindow(sequence, shown.Window);
            })
        );
        return sequence;
    }

    // The level's rewards are paid as it is reached, but the counters take them only when the player taps the
    // level's window and they fly; until then, and while that window waits its turn, the counters show the old count.
    private sealed class NewLevelShown
    {
        public UINewLevelWindow? Window { get; set; }
        public bool Opened { get; set; }

        // Leaving the town drops a window still waiting its turn, and the counters must not wait for it.
        public bool Left { get; set; }

        public bool Holds(CancellationToken lobbyLeft) =>
            !lobbyLeft.IsCancellationRequested
            && !Left
            && (!Opened || Window is { Screen: { RewardsLaunched: false } } window && window.HasVisuals());
    }

    private async Task<UINewLevelWindow> OpenNewLevelWindow(long level, IReadOnlyList<ItemAmount> rewards)
    {
        using (new UIDisposeBlockInput())
        {
            await Frames.DelayMilliseconds(FollowUpDelayMs, _cancellationToken);
            return await UINewLevelWindow.OpenAsync(_factory, level, rewards);
        }
    }

    // The event icons change behind the sheet once it has popped open (or at once, should the player close it
    // sooner); once it has gone and the lobby has drawn a frame without it, the icons answer the level's rewards.
    private void SubmitAfterNewLevelWindow(UIWaitSequencer sequence, UINewLevelWindow window)
    {
        if (window.ResolveMainAnimator() is { } animator && window.Screen is { } screen)
        {
            var popped = new UISequencer().Submit(new UIStepAnimatorWait(screen, animator, OpenedState));
            window.DelegateOnClose += popped.StopPlayback;
            sequence.Submit(popped);
        }
        sequence.Submit(new UIStepAction(() => _mainWindow?.Screen?.IconsManager?.UpdateIcons()));
        sequence.Submit(new UIStepWaitUntil(() => !window.HasVisuals()));
        sequence.Submit(new UIStepTaskWaitNextFrame(1));
        sequence.Submit(new UIStepTaskAction(PlayIconsRewardReactions));
    }

    private async Task PlayIconsRewardReactions()
    {
        if (_mainWindow?.Screen?.IconsManager is { IsDestroyed: false } icons)
            await icons.IconsRewardRoutine().PlayAsync();
    }

    private void OnActivityFinished(IActivity activity) =>
        activity.FindImplementation<IActivityShowFinishPart>()?.FillFinishSteps(_uiScheduler);

    private void OnQuestCompletedHandler(Quest quest, bool changeGroup)
    {
        TryAddShowSurveyWindowByQuestIdInUIScheduler(quest.Id);
        if (changeGroup)
        {
            ChangeLocation(FollowUpDelayMs);
            return;
        }
        if (_quests is not { } quests || !quests.IsLock())
            return;
        if (quests.NeedLoad())
            _uiScheduler.Execute(() => new UIStepTaskAction(() => ShowChapterDownload(quests)));
        else
            _uiScheduler.Execute(() => new UIStepTaskAction(ShowLocationDevelopment));
    }

    // The next chapter's place is not on the device yet: the download window fetches it, and its close moves the
    // story on once the content is here.
    private async Task ShowChapterDownload(QuestsManager quests)
    {
        await Frames.DelayMilliseconds(FollowUpDelayMs, _cancellationToken);
        await Content.UIDownload.Execute<Content.LocationLoadManager>(_factory, quests.DownloadComplete);
    }

    private async Task ShowLocationDevelopment()
    {
        await Frames.DelayMilliseconds(FollowUpDelayMs, _cancellationToken);
        await _factory.Get<ILocationDevelopmentWindow>().ShowAsync(_factory);
    }

    private void OnDownloadComplete() => ChangeLocation(0);

    /// <summary>Moves the town on to the current mission's place and plays the new chapter's intro there.</summary>
    public void ChangeLocation(int millisecondsDelay)
    {
        if (_quests?.CurMission is null)
            return;
        var quests = _quests;
        _uiScheduler.Execute(() =>
            new UIStepTaskAction(() => ChapterChange.Show(_factory, millisecondsDelay, _cancellationToken))
        );
        _uiScheduler.Execute(() => new UIStepTaskAction(quests.PlayIntro));
    }

    public bool CanShowSurveyWindow() => _factory.Find<Survey.SatisfactionSurveyManager>()?.CanShowWindow() == true;

    public bool CanShowSurveyWindowByQuestId(uint questId) =>
        _factory.Find<Survey.SatisfactionSurveyManager>()?.CanShowWindowByQuestId(questId) == true;

    public void UIContextShowSurveyWindow()
    {
        if (CanShowSurveyWindow())
            _uiScheduler.Add(
                CanShowSurveyWindow,
                GetShowSurveyWindowStep,
                EnumUISchedulerPreset.SURVEY,
                UIContextFlags.Lobby
            );
    }

    /// <summary>Dropped while the general survey request still waits: a preset is queued once.</summary>
    public void TryAddShowSurveyWindowByQuestIdInUIScheduler(uint questId)
    {
        if (CanShowSurveyWindowByQuestId(questId))
            _uiScheduler.Add(
                () => CanShowSurveyWindowByQuestId(questId),
                GetShowSurveyWindowStep,
                EnumUISchedulerPreset.SURVEY,
                UIContextFlags.Lobby
            );
    }

    public IUIWaitSequenceStep? GetShowSurveyWindowStep() =>
        _factory.Find<Survey.SatisfactionSurveyManager>() is { } survey
            ? new UIStepTaskAction(() => survey.ShowWindowAsync(ShowSurveyRewardsWindow))
            : null;

    public void ShowSurveyRewardsWindow(List<ItemAmount> rewards, string title, string description) =>
        PlayRewardWindowAnimation(rewards, title, description, "");

    /// <summary>Queues the reward window; with an empty list the request waits and is never shown.</summary>
    public void PlayRewardWindowAnimation(
        IReadOnlyList<IReadOnlyItemAmount> rewards,
        string title,
        string description,
        string tapContinue
    ) =>
        _uiScheduler.Add(
            () => rewards.Count > 0,
            () => MakeRewardsAnim(rewards, title, description, tapContinue),
            EnumUISchedulerPreset.REWARDS,
            UIContextFlags.Lobby
        );

    public IUIWaitSequenceStep MakeRewardsAnim(
        IReadOnlyList<IReadOnlyItemAmount> rewards,
        string title,
        string description,
        string tapContinue
    ) =>
        new RewardWindowBuilder(_factory, rewards)
            .WithTitle(title)
            .WithDescription(description)
            .WithTapToContinueText(tapContinue)
            .ShowSequence(null);
}
