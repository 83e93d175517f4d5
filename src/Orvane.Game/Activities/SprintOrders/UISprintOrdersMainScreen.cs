/*
 * Shows the sprint's path window and drives what follows from it. OnStarted copies the sprint's
 * state and texts into bindable properties, binds them, and starts PlayPath, which picks the path
 * scenario from the outcome and the stage indexes. A win goes on through ShowRewards to the prize
 * window, whose callback closes this one, while the buttons close it directly in the other cases.
 * One cancellation source covers the path, the delayed sound and the prize, and OnDestroyed ends
 * it.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Profile;
using Orvane.Game.Rewards;
using Orvane.Game.Shell.States;
using Orvane.Game.Sounds;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.SprintOrders;

/// <summary>
/// The sprint's main window: the stages as a path the player's boat sails along, the goal or the outcome, the prize
/// and the countdown. It plays the move to a stage just reached; a won sprint goes on to its reward window.
/// </summary>
public sealed class UISprintOrdersMainScreen : UIScreen, IViewModel, ICloseHandler
{
    [Inject, NotCopied]
    private IFactory _factory = null!;

    [InjectOptional, NotCopied]
    private IProfileManager? _profiles = null;

    [InjectOptional, NotCopied]
    private ActivitySprintOrders? _part = null;

    /// <summary>
    /// The stage shown before and the stage reached, counted from zero; without it both count as
    /// the first stage and no move is played.
    /// </summary>
    [InjectOptional, NotCopied]
    private ActivitySprintOrders.StageState? _stageState = null;

    [InjectOptional, NotCopied]
    private ConfUISprintOrdersMainLocalization? _texts = null;

    [InjectOptional, NotCopied]
    private ConfUIWindow? _window = null;

    [NotCopied]
    private CancellationTokenSource? _cancel;

    /// <summary>
    /// The jump sound once its delay has run out, kept so that OnDestroyed can stop it; null while
    /// no sound has been started.
    /// </summary>
    [NotCopied]
    private string? _sound;

    public RewardsWidgetView? rewardsWidgetView;
    public TweenScenarioPlayer? tweenScenarioPlayer;
    public PlayerAvatarHolder? playerAvatarHolder;
    public TweenScenarioPlayer? tweenScenarioNest;
    public float delayBeforeMoveAnimation = 0.4f;
    public float delayBeforeJumpSfxPlaying = 0.3f;
    public float delayBeforeFinalJumpSfxPlaying = 0.3f;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextGoalDescription { get; } = new();
    public Property<string> TextEndDescription { get; } = new();
    public Property<string> TextPrizeTitle { get; } = new();
    public Property<string> TimerCompletedText { get; } = new();
    public Property<string> ButtonText { get; } = new();
    public Property<bool> IsActive { get; } = new();
    public Property<bool> IsWin { get; } = new();
    public Property<bool> IsLose { get; } = new();
    /// <summary>
    /// ProgressText and Lifetime have setters because OnStarted swaps in the part's own property
    /// objects, so the window follows the sprint's live values instead of a copy.
    /// </summary>
    public Property<string> ProgressText { get; private set; } = new();
    public Property<long> Lifetime { get; private set; } = new();
    public Property<List<IReadOnlyItemAmount>> FinalRewards { get; } = new();

    /// <summary>The task of the path animation, for those who wait for it.</summary>
    public Task? PathAnimation { get; private set; }

    /// <summary>Closes the window; the window sets it.</summary>
    public Action? CloseHandler { get; set; }

    protected override void OnStarted()
    {
        _cancel = new CancellationTokenSource();
        if (_window is not null)
            rewardsWidgetView?.SetCustomRewardPrefabSource(new UIWindowItemsPrefabSource(_window.items_prefab_map));
        _part?.UpdateIconVisibility();
        var (win, lose) = (_part?.IsWin ?? false, _part?.IsLose ?? false);
        TextTitle.Value = _texts?.title ?? "";
        TextGoalDescription.Value = _texts?.goal_description ?? "";
        // The lose text is also set while the sprint is still running; IsActive, IsWin and IsLose
        // tell the template which state it is in.
        TextEndDescription.Value = (win ? _texts?.win_description : _texts?.lose_description) ?? "";
        TextPrizeTitle.Value = _texts?.prize_title ?? "";
        TimerCompletedText.Value = _texts?.timer_completed ?? "";
        ButtonText.Value = (win || lose ? _texts?.finish_btn_continue : _texts?.progress_btn_continue) ?? "";
        IsActive.Value = !win && !lose;
        IsWin.Value = win;
        IsLose.Value = lose;
        // The swap must come before SetViewModel below, or the template would be bound to the
        // empty properties made with the screen.
        if (_part is not null)
        {
            ProgressText = _part.ProgressText;
            Lifetime = _part.Lifetime;
        }
        FinalRewards.Value = _part?.GetFinalRewards() ?? [];
        if (_profiles is not null)
            playerAvatarHolder?.SetViewModel(_profiles.MyProfile, false);
        Node.GetComponent<UISprintOrdersMainScreenModelHolder>()?.SetViewModel(this, false);
        UIKit.Widgets.UIExtensions.SetCompetedTimerText(Node, TimerCompletedText.Value);
        // Started last because PlayPath reads IsWin and IsLose at once. It isn't awaited, so the
        // window is usable while the path plays.
        PathAnimation = PlayPath(_cancel.Token);
    }

    private async Task PlayPath(CancellationToken token)
    {
        try
        {
            // Indexes count from zero and scenario names from one: stages 0 and 1 play "1_spot"
            // and then "1_to_2_move", while stages 1 and 1 play only "2_spot".
            var prev = (_stageState?.PreviousStageIndx ?? 0) + 1;
            var cur = (_stageState?.CurrentStageIndx ?? 0) + 1;
            // A lost sprint makes no move: the path shows the current stage's lose scenario, and
            // the task lasts until the nest's own one ends or the window goes.
            if (IsLose.Value)
            {
                tweenScenarioPlayer?.PlayScenarioByName(string.Format("{0}_lose", cur));
                var lose = tweenScenarioNest?.PlayScenarioByName("Lose");
                while (lose is { IsPlaying: true } && !token.IsCancellationRequested)
                    await Frames.Next();
                return;
            }
            Scenario? kept;
            if (prev == cur)
                kept = tweenScenarioPlayer?.PlayScenarioByName(string.Format("{0}_spot", prev));
            else
            {
                // Not awaited, so its delay runs alongside the one before the move: with the
                // default values the sound comes at 0.3 and the move at 0.4, a little after it.
                PlayDelayed(
                    IsWin.Value ? _part?.Proto.jump_final_sfx : _part?.Proto.jump_sfx,
                    IsWin.Value ? delayBeforeFinalJumpSfxPlaying : delayBeforeJumpSfxPlaying,
                    token
                );
                tweenScenarioPlayer?.PlayScenarioByName(string.Format("{0}_spot", prev));
                await Frames.Delay(delayBeforeMoveAnimation, token);
                kept = tweenScenarioPlayer?.PlayScenarioByName(string.Format("{0}_to_{1}_move", prev, cur));
            }
            // Only a win with a path scenario to wait for goes past this point.
            if (kept is null || !IsWin.Value)
            {
                tweenScenarioNest?.PlayScenarioByName("Start");
                return;
            }
            tweenScenarioNest?.PlayScenarioByName("Win");
            // Frames.Next takes no token, so the loop checks it itself, and it is checked again
            // below so that a destroyed window opens no prize.
            while (kept.IsPlaying && !token.IsCancellationRequested)
                await Frames.Next();
            if (!token.IsCancellationRequested)
                await ShowRewards(token);
        }
        catch (OperationCanceledException) { }
    }

    private async Task ShowRewards(CancellationToken token)
    {
        if (_part is null)
            return;
        var builder = _part.PrizeWindow(_factory);
        // The window is hidden here, not closed, because destroying it would cancel the token the
        // builder is given next. It closes through the callback passed to TryShow.
        builder.LaunchCallback = () => Node.SetActive(false);
        builder.CancellationToken = token;
        await builder.TryShow(() => CloseHandler?.Invoke());
    }

    /// <summary>
    /// Plays a sound after a delay without holding up the caller; a null or empty name plays
    /// nothing.
    /// </summary>
    private void PlayDelayed(string? sound, float delay, CancellationToken token)
    {
        if (string.IsNullOrEmpty(sound))
            return;
        Run().Forget();

        async Task Run()
        {
            try
            {
                await Frames.Delay(delay, token);
                // Set only after the delay, so a window destroyed earlier has no sound to stop.
                _sound = sound;
                _factory.Find<ISoundProvider>()?.PlayOnceAt(sound, System.Numerics.Vector3.Zero);
            }
            catch (OperationCanceledException) { }
        }
    }

    [BindableMethod]
    public void Action_ClickRules()
    {
        if (_part is { } part)
            UIFromConfWindow<UISprintOrdersInfoScreen>
                .OpenAsync(_factory, part.Proto.info_window, [part.Activity, .. part.Activity.Parts])
                .Forget();
    }

    [BindableMethod]
    public void Action_ClickContinue()
    {
        tweenScenarioPlayer?.StopAllScenarios();
        // A won window stays open here: PlayPath waits only while the path scenario plays, then
        // shows the prize, whose callback does the closing.
        if (!IsWin.Value)
            CloseHandler?.Invoke();
        // The part is still used after the close above; a sprint that is no longer active has no
        // order to bring into view.
        if (_part is not { Activity.State: EnumActivityState.ACTIVE } part)
            return;
        // From the lobby the board has to be entered first, so that task is handed on for the
        // order's view; elsewhere a finished task stands in for it.
        var toBoard =
            _factory.Find<GameplayStateMachine>() is { } states && states.StateIs<LobbyState>()
                ? states.EnterAsync<M2State>(waitOpenSplash: true)
                : Task.CompletedTask;
        // The sprint's order is made once this window has closed, and it may be sorted past the cards the row shows.
        Orders.OrdersView.BringIntoViewAsync(_factory, part.Proto.order_identifier, toBoard).Forget();
    }

    [BindableMethod]
    public void Action_ClickClose()
    {
        tweenScenarioPlayer?.StopAllScenarios();
        if (!IsWin.Value)
            CloseHandler?.Invoke();
    }

    protected override void OnDestroyed()
    {
        if (_sound is { } sound)
            _factory.Find<ISoundProvider>()?.Stop(sound);
        _sound = null;
        // Cancelling comes before disposal, so the path and any sound still in its delay end
        // through their token.
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
        base.OnDestroyed();
    }
}

/// <summary>Binds the sprint's main template to its screen.</summary>
public sealed class UISprintOrdersMainScreenModelHolder : ModelHolder<UISprintOrdersMainScreen>;
