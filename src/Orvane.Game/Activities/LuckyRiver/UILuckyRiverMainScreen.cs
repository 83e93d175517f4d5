/*
 * Replays the milestones passed since the window was last seen, then settles on the part's live
 * values. OnStarted takes a snapshot of the last viewed state, marks it as viewed, lays the
 * milestones out on the spot holders and starts PlayAnim without awaiting it. PlayAnim treats the
 * holders as a ring: the collected spot is reused at the far end for the next hidden milestone.
 * The holders, the display list and the scenario lists are matched by index, so a change to the
 * order of one must be carried into the others. Destroying the window's node cancels the replay.
 */
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Pendings;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Widgets;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.LuckyRiver;

/// <summary>
/// The river's main window: a column of up to six milestone spots that zigzag up the river, the token bar of the
/// current milestone, the final reward and the timer. Each opening replays what happened since the last: the bar
/// fills, the reached spot is collected, the river moves one step, a new spot appears at the far end, and the
/// milestone's rewards are shown.
/// </summary>
public sealed class UILuckyRiverMainScreen : ModelHolder<UILuckyRiverMainScreen>, IViewModel, IUISelf, IInjectionTarget
{
    public const string WindowPath = "@liveops/lucky_river/windows/main_ui";

    public float _delayBeforeProgressAnim = 0.5f;
    public float _delayBeforeCollectVfxSpawn = 0.8f;
    public float _delayBeforeCollectVfxHide = 0.5f;
    public string _itemCollectScenario = "collect";
    public string _collectScenario = "Collect";
    public string _moveScenario = "Move";

    /// <summary>
    /// Used when the collected milestone's index is even. Entries 0 to 4 move the remaining spots,
    /// nearest to the collected one first, and the last entry brings in the new spot. Sides
    /// alternate along the list, so each spot keeps its side as it moves.
    /// </summary>
    public List<string> _moveToRightScenario =
    [
        "5_to_6_step_right",
        "4_to_5_step_left",
        "3_to_4_step_right",
        "2_to_3_step_left",
        "1_to_2_step_right",
        "spawn_left",
    ];

    /// <summary>
    /// The mirror image of the list above, for an odd milestone index; both lists must keep the
    /// same length and order.
    /// </summary>
    public List<string> _moveToLeftScenario =
    [
        "5_to_6_step_left",
        "4_to_5_step_right",
        "3_to_4_step_left",
        "2_to_3_step_right",
        "1_to_2_step_left",
        "spawn_right",
    ];

    /// <summary>
    /// Index 0 is spot 6, where the next milestone to collect stands, which matches the reversed
    /// holder list in OnStarted.
    /// </summary>
    public List<string> _posLeftScenario =
    [
        "6_spot_left",
        "5_spot_left",
        "4_spot_left",
        "3_spot_left",
        "2_spot_left",
        "1_spot_left",
    ];

    public List<string> _posRightScenario =
    [
        "6_spot_right",
        "5_spot_right",
        "4_spot_right",
        "3_spot_right",
        "2_spot_right",
        "1_spot_right",
    ];

    [InjectOptional, NotCopied]
    private ConfUILuckyRiverMainLocalization? _localization = null;

    [InjectOptional, NotCopied]
    private IFactory? _factory = null;

    [InjectOptional, NotCopied]
    private ActivityLuckyRiver? _activityLuckyRiver = null;

    private UIWindowBase? _self;

    public Property<string> TextTitle { get; } = new() { Value = "" };
    public Property<string> TextDescription { get; } = new() { Value = "" };
    public Property<string> TextFinalReward { get; } = new() { Value = "" };
    public Property<LuckyRiverTokenTooltip?> Tooltip { get; } = new();
    public Property<int> CurrentProgress { get; } = new();
    public Property<int> UnlockPrice { get; } = new();
    public Property<float> Progress { get; } = new();
    public Property<long> Lifetime { get; } = new();

    /// <summary>True while the replay runs; tests and the tour wait for it.</summary>
    public bool IsReplaying { get; private set; }

    public void BeforeInjection() { }

    public void FinishInjection() { }

    public void BindSelf(UIWindowBase self) => _self = self;

    /// <summary>
    /// Opens the window for the running river; the task ends once it is open. The pictures of its spots and of the
    /// final prize load with it.
    /// </summary>
    public static Task<UIFromConfWindow<UILuckyRiverMainScreen>?> Open(IFactory factory, ActivityLuckyRiver part)
    {
        var configs = factory.Get<IConfigs>();
        // The final prize is the first reward of the last milestone; a river without milestones,
        // or whose last one has no rewards, loads no picture for it.
        var final =
            part.Milestones.Count > 0 && part.Milestones[^1].Rewards.Count > 0
                ? [part.Milestones[^1].Rewards[0]]
                : Array.Empty<IReadOnlyItemAmount>();
        // The same two groups, in the same order, that OnStarted lays out on the holders.
        var spots = part.UnlockMilestones.Concat(part.Milestones.Where(m => m.IsLocked)).Select(m => m.Icon.Value);
        return UIFromConfWindow.SetupAndOpenAsync<UIFromConfWindow<UILuckyRiverMainScreen>>(
            factory,
            configs.Find<ConfUIWindow>(WindowPath),
            null,
            [part],
            new RewardWidgetAssets(configs, null, final, spots)
        );
    }

    protected override void OnStarted()
    {
        var loc = _localization;
        TextTitle.Value = loc?.title ?? "";
        TextDescription.Value = loc?.description ?? "";
        TextFinalReward.Value = loc?.final_reward ?? "";
        Tooltip.Value = new LuckyRiverTokenTooltip(
            loc?.tooltip_title ?? "",
            loc?.tooltip_description_1 ?? "",
            loc?.tooltip_description_2 ?? ""
        );
        if (_activityLuckyRiver is not { } part)
        {
            SetViewModel(this, false);
            return;
        }
        CurrentProgress.Value = part.LastViewProgress;
        UnlockPrice.Value = part.UnlockPrice.Value;
        // The cast keeps the fraction, so 5 of 20 tokens gives 0.25 and not 0. A zero price gives
        // an empty bar instead of a division by zero.
        Progress.Value =
            UnlockPrice.Value == 0 ? 0 : Math.Clamp((float)CurrentProgress.Value / UnlockPrice.Value, 0, 1);
        Lifetime.Value = part.Lifetime.Value;
        // Read before UpdateLastView, as are the progress and price above, because the replay has
        // to start from what the player last saw.
        var startIndex = part.LastMilestoneIndex;
        part.UpdateLastView();
        UIExtensions.SetCompetedTimerText(Node, part.CompletedEventTimerText.Value);
        var holders = Node.GetComponentsInChildren<ActivityLuckyRiverMilestoneHolder>(includeInactive: true);
        // Reversed so that holder 0 stands at spot 6, the first entry of the position lists.
        holders.Reverse();
        var display = new List<ActivityLuckyRiverMilestone>(part.UnlockMilestones);
        display.AddRange(part.Milestones.Where(m => m.IsLocked));
        // Copied before the part's list is cleared: the replay still needs these milestones, while
        // the next opening must not replay them.
        var unlocked = new List<ActivityLuckyRiverMilestone>(part.UnlockMilestones);
        part.UnlockMilestones.Clear();
        if (Node.GetComponentsInChildren<RewardWidget>(includeInactive: true).FirstOrDefault() is { } final)
            if (part.Milestones.Count > 0 && part.Milestones[^1] is { FirstReward: { } reward } last)
                final.TryInit(reward, (uint)Math.Max(0, last.Amount.Value));
        for (var i = 0; i < holders.Count; i++)
        {
            var holder = holders[i];
            if (i < display.Count)
                holder.SetViewModel(display[i], false);
            holder.Node.SetActive(i < display.Count);
            // Holders whose index has the same parity as the start index go left, the rest right.
            // With a start index of 3, holders 1, 3 and 5 stand left and 0, 2 and 4 right. There
            // must be no more than six holders, since i indexes lists of six.
            SetPosition(holder, i % 2 == Math.Abs(startIndex % 2) ? _posLeftScenario[i] : _posRightScenario[i]);
        }
        SetViewModel(this, false);
        // Not awaited, so the window counts as started while the replay runs on; the node's
        // destroy token ends it.
        PlayAnim(startIndex, holders, display, unlocked, Node.DestroyToken).Forget();
    }

    public static void SetPosition(Component component, string scenarioName) =>
        component.Node.GetComponent<TweenScenarioPlayer>()?.PlayScenarioByName(scenarioName);

    /// <summary>
    /// Waits as long as the scenario lasts. A missing player or a zero duration returns at once,
    /// and cancellation is swallowed, so callers check the token themselves afterwards.
    /// </summary>
    public static async Task PlayScenario(Component component, string scenarioName, CancellationToken token)
    {
        if (component.Node.GetComponent<TweenScenarioPlayer>() is not { } player)
            return;
        var scenario = player.PlayScenarioByName(scenarioName);
        var duration = TweenScenarioPlayer.GetScenarioDuration(scenario);
        if (duration > 0)
            await Frames.Delay(duration, token).SuppressCancellation();
    }

    public static int ShowedMilestones(IReadOnlyList<ActivityLuckyRiverMilestoneHolder> holders) =>
        holders.Count(h => h.Node.ActiveSelf);

    /// <summary>
    /// Fills the bar to the milestone's price and holds it for 0.4 seconds; false means the wait
    /// was cancelled and the replay must stop.
    /// </summary>
    public async Task<bool> PlayProgress(int unlockPrice, CancellationToken token)
    {
        UnlockPrice.Value = unlockPrice;
        CurrentProgress.Value = unlockPrice;
        Progress.Value = 1;
        return !await Frames.Delay(0.4, token).SuppressCancellation();
    }

    public async Task ShowCollectVfx(ActivityLuckyRiverMilestoneHolder holder, CancellationToken token)
    {
        if (await Frames.Delay(_delayBeforeCollectVfxSpawn, token).SuppressCancellation())
            return;
        if (holder.VfxContainer is not { IsDestroyed: false } container)
            return;
        Node effect;
        // The effect is loaded once per holder and afterwards only hidden, so a later collect on
        // the same holder shows the existing child again.
        if (container.ChildCount == 0)
        {
            var name = _activityLuckyRiver?.Proto.collect_item_vfx ?? "";
            if (name.Length == 0)
                return;
            using var source = CancellationTokenSource.CreateLinkedTokenSource(token);
            var instance = await Assets.RequestAsync(name, new Assets.Params(true, null, CanBeNull: true), source);
            if (instance is null)
                return;
            // The window may have closed while the effect was loading; an instance that arrives
            // too late has no parent to own it and is destroyed here.
            if (token.IsCancellationRequested || container.IsDestroyed)
            {
                Assets.Destroy(instance);
                return;
            }
            instance.SetParent(container, false);
            effect = instance;
        }
        else
        {
            effect = container.GetChild(0);
            if (!effect.ActiveSelf)
                effect.SetActive(true);
        }
        if (!await Frames.Delay(_delayBeforeCollectVfxHide, token).SuppressCancellation() && !effect.IsDestroyed)
            effect.SetActive(false);
    }

    public async Task PlayAnim(
        int curMilestoneIndex,
        List<ActivityLuckyRiverMilestoneHolder> holders,
        List<ActivityLuckyRiverMilestone> milestones,
        List<ActivityLuckyRiverMilestone> unlockMilestones,
        CancellationToken token
    )
    {
        IsReplaying = true;
        try
        {
            if (await Frames.Delay(_delayBeforeProgressAnim, token).SuppressCancellation())
                return;
            // Counts the active holders, which is also the index of the first milestone without a
            // spot: with 6 holders and 8 milestones it is 6.
            var shown = ShowedMilestones(holders);
            // The display list begins with the unlocked milestones, so i picks the same milestone
            // in both lists. The holder check keeps the remainders below from dividing by zero.
            for (var i = 0; i < unlockMilestones.Count && holders.Count > 0; i++)
            {
                if (!await PlayProgress((int)milestones[i].UnlockPrice, token))
                    return;
                var spot = holders[i % holders.Count];
                if (!spot.Node.ActiveSelf)
                    continue;
                PlayScenario(this, _collectScenario, token).Forget();
                await Task.WhenAll(ShowCollectVfx(spot, token), PlayScenario(spot, _itemCollectScenario, token));
                if (token.IsCancellationRequested)
                    return;
                var steps = curMilestoneIndex % 2 == 1 ? _moveToLeftScenario : _moveToRightScenario;
                var moves = new List<Task>();
                // Visits every holder but the collected one, starting with the one behind it. With
                // six holders and i = 1, k runs from 0 to 4 and moves holders 2, 3, 4, 5 and 0.
                for (var k = 0; k <= holders.Count - 2; k++)
                    moves.Add(PlayScenario(holders[(k + i + 1) % holders.Count], steps[k % holders.Count], token));
                if (moves.Count > 0)
                    PlayScenario(this, _moveScenario, token).Forget();
                // While hidden milestones remain, the collected spot takes the next one and spawns
                // again; after that it is switched off and the column grows shorter.
                if (shown < milestones.Count)
                {
                    spot.SetViewModel(milestones[shown], false);
                    SetPosition(spot, curMilestoneIndex % 2 == 1 ? _posLeftScenario[i % 6] : _posRightScenario[i % 6]);
                    moves.Add(PlayScenario(spot, steps[^1], token));
                    shown++;
                }
                else
                    spot.Node.SetActive(false);
                // The river comes to rest before the reward wave opens over it.
                await Task.WhenAll(moves);
                if (token.IsCancellationRequested)
                    return;
                await ShowRewards(milestones[i], token);
                if (token.IsCancellationRequested)
                    return;
                // Empties the bar for the next milestone; after the last one in the list it stays
                // full until the live values are set below.
                if (i < milestones.Count - 1)
                {
                    UnlockPrice.Value = (int)milestones[i + 1].UnlockPrice;
                    CurrentProgress.Value = 0;
                    Progress.Value = 0;
                    if (await Frames.Delay(0.1, token).SuppressCancellation())
                        return;
                }
                // Flips the parity, so the next pass uses the other step list, matching the side
                // on which the next spot stands.
                curMilestoneIndex++;
            }
            // The replay only showed full and empty bars; the part's current values now replace
            // them. A won river has nothing left to collect, so its window closes.
            if (_activityLuckyRiver is { } part)
            {
                UnlockPrice.Value = part.UnlockPrice.Value;
                CurrentProgress.Value = part.CurrentTokens.Value;
                Progress.Value = part.Progress.Value;
                if (!token.IsCancellationRequested && part.IsWin)
                    _self?.Close();
            }
        }
        finally
        {
            // Runs on each early return too, so whoever waits on the flag is released when the
            // replay is cancelled.
            IsReplaying = false;
        }
    }

    /// <summary>
    /// Ends at once without a presenter or rewards. Cancellation is swallowed here as well, which
    /// is why PlayAnim checks the token after the call.
    /// </summary>
    private async Task ShowRewards(ActivityLuckyRiverMilestone milestone, CancellationToken token)
    {
        if (_factory?.Find<IRewardWavePresenter>() is not { } presenter || milestone.Rewards.Count == 0)
            return;
        var loc = _localization;
        await presenter
            .StartWaveAsync(
                [.. milestone.Rewards],
                token,
                new RewardWaveRequestLocalization(
                    loc?.reward_title ?? "",
                    loc?.reward_description ?? "",
                    loc?.reward_continue_btn ?? ""
                )
            )
            .SuppressCancellation();
    }
}

/// <summary>One milestone spot of the river window, with the place where its collect effect shows.</summary>
public sealed class ActivityLuckyRiverMilestoneHolder : ModelHolder<ActivityLuckyRiverMilestone>
{
    public Node? VfxContainer;
}
