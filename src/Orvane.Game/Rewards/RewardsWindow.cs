using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Rewards;

/// <summary>
/// The one window that shows rewards: a title, the items (or a chest that opens on a tap), a hint to tap on. A tap
/// launches the rewards to their counters, and the window fades out and closes. It is its own view model.
/// </summary>
[HeldBy("RewardsWindowViewModelHolder")]
public sealed class RewardsWindow : UIWindow<RewardsScreen>, IViewModel
{
    public const string WindowPath = "@windows/rewards_window";

    // The row's inner width and a reward widget's width, as the window's template lays them out.
    private const float RewardsRowWidth = 760;
    private const float RewardWidgetWidth = 200;
    private const float WideRewardsSpacing = 24;

    private static CancellationToken _lastOpenToken;

    private bool _opened;

    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> TapToContinueText { get; } = new();
    public Property<List<IReadOnlyItemAmount>> Rewards { get; } = new();
    public Property<float> OpeningAnimationDuration { get; } = new();
    public Property<bool> EnableChest { get; } = new();
    public Property<ProtoItemChest?> Chest { get; } = new();
    public Property<string> ClaimPrefab { get; } = new();
    public Property<bool> IsRewardLaunched { get; } = new();
    public Property<bool> IsChestOpened { get; } = new();
    public Property<string> IllustrationPrefab { get; } = new();
    public Property<string> EventRewardsTitle { get; } = new();
    public Property<EnumRewardWindowVisualType> VisualType { get; } = new();
    public Property<IReadOnlyItemAmount?> SingleReward { get; } = new();
    public Property<bool> IsSingleBigReward { get; } = new();
    public Property<bool> HasDescription { get; } = new();

    /// <summary>The gap between the rewards of the row, narrowed so that a long row stays inside its panel.</summary>
    public Property<float> RewardsSpacing { get; } = new() { Value = WideRewardsSpacing };

    /// <summary>A blank title (a window that shows its own heading above this one) hides the title ribbon.</summary>
    public Property<bool> HasTitle { get; } = new();

    /// <summary>The player tapped the background or pressed back.</summary>
    public event Action? OnTap;

    public IItemFlyTargetResolver? TargetResolver { get; private set; }
    public bool FlyRewardsToOverlayCounters { get; private set; }
    public bool ShowFlyingRewards { get; private set; } = true;
    public Action? LaunchCallback { get; private set; }

    protected override UIMeta MakeMeta() => new() { SortingLayerOverride = "UI Foreground", HasBackgroundTint = false };

    public override void OnBackgroundClick() => OnTap?.Invoke();

    public override BackButtonEvent OnHardwareBackButton()
    {
        OnTap?.Invoke();
        return BackButtonEvent.Finished;
    }

    /// <summary>Opens the window for the builder; nothing when either token is cancelled before it could open.</summary>
    public static async Task<RewardsWindow?> Open(
        IFactory factory,
        RewardWindowBuilder builder,
        CancellationToken token
    )
    {
        if (token.IsCancellationRequested || builder.CancellationToken.IsCancellationRequested)
        {
            Log.Error(Cancelled(StartOpenCancelled, token, builder));
            return null;
        }
        _lastOpenToken = token;
        var conf = factory.Get<IConfigs>().Get<ConfUIRewardsWindow>(WindowPath);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(builder.CancellationToken, token);
        var window = UIWindowManagerExtension.New<RewardsWindow>(
            factory.Get<IUIWindowManager>(),
            conf.prefab,
            [conf, conf.localization]
        );
        window.AssetDeps.Add(WidgetAssets(factory.Get<IConfigs>(), builder, conf));
        window.HoldCounters(factory, builder);
        try
        {
            await window.OpenAsync();
        }
        finally
        {
            window._opened = true;
        }
        if (linked.IsCancellationRequested)
        {
            Log.Error(Cancelled(OpenCancelled, token, builder));
            window.CloseImmediately();
            return null;
        }
        window.Fill(builder, conf);
        if (builder.Autoplay)
            window.PlaySequence();
        return window;
    }

    // The reward list's widgets and icons, the big reward's icon beside them, the chest's own template, and the
    // widgets and icons of what the chest's slots show of its content as it opens, with the items' own templates.
    private static RewardWidgetAssets WidgetAssets(
        IConfigs configs,
        RewardWindowBuilder builder,
        ConfUIRewardsWindow conf
    )
    {
        var rewards = builder.GetRewards();
        IReadOnlyItemAmount[] single = builder.IsSingleBigReward && rewards.Count > 0 ? [rewards[0]] : [];
        var packed = (builder.Chest?.content ?? []).Select(i => configs.Find<ConfBase>(i.ProtoId)).OfType<ConfBase>();
        var icons = single
            .Select(r => configs.Find<ConfBase>(r.ProtoId))
            .OfType<ConfBase>()
            .Concat(packed)
            .Select(r => r is IIconHolder h ? h.GetIcon() : "");
        var templates = packed.Select(r => new SimpleRewardPrefabSource().GetRewardPrefab(r)?.GetRewardPrefab() ?? "");
        if (builder.Chest is { chest_prefab: { Length: > 0 } chest })
            templates = templates.Append(chest);
        return new RewardWidgetAssets(
            configs,
            new UIWindowItemsPrefabSource(conf.event_items_prefab_map),
            rewards,
            icons,
            templates
        );
    }

    /// <summary>Runs the window's steps: the opening pause, the rewards until a tap, the launch and the close.</summary>
    public void PlaySequence()
    {
        var steps = new List<IRewardWindowSequence>
        {
            new InitRewardWindowSequence(this, OpeningAnimationDuration.Value),
        };
        if (Rewards.Value.Count > 0)
            steps.Add(new ShowRewardsRewardWindowSequence(this, Rewards.Value));
        if (Chest.Value is not null)
            steps.Add(new OpenChestSequence(this));
        steps.Add(
            !ShowFlyingRewards ? new CloseRewardWindowSequence(this)
            : FlyRewardsToOverlayCounters ? new CloseRewardWindowSequence(this, true, LaunchCallback)
            : new CloseRewardWindowSequence(this, TargetResolver, LaunchCallback)
        );
        var sequencer = new RewardWindowSequencer(this, steps);
        sequencer.Init();
        Run(sequencer).Forget();
    }

    // The options copied from the builder; they count only when set before the steps start.
    public void SetTargetResolver(IItemFlyTargetResolver? resolver) => TargetResolver = resolver;

    public void SetFlyRewardsToOverlayCounters(bool value) => FlyRewardsToOverlayCounters = value;

    public void SetShowFlyingRewards(bool value) => ShowFlyingRewards = value;

    public void SetLaunchRewardsCallback(Action? callback) => LaunchCallback = callback;

    /// <summary>The templates the event look's reward list builds its widgets from.</summary>
    public void SetEventRewardPrefabSource(IRewardPrefabSource source) => Screen?.SetEventRewardPrefabSource(source);

    /// <summary>Hands the window to the holder its template binds through.</summary>
    public void SetViewModel() => Visuals?.GetComponent<RewardsWindowViewModelHolder>()?.SetViewModel(this, false);

    public async Task WaitLaunchRewards(CancellationToken token)
    {
        // Frame by frame on the loop's kept waits, as the window may stand for long before the player taps.
        while (!IsRewardLaunched.Value && !token.IsCancellationRequested && HasVisuals())
            await Frames.Tick(token);
    }

    private async Task Run(RewardWindowSequencer sequencer)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(Visuals!.DestroyToken, _lastOpenToken);
        await sequencer.Run(linked.Token);
    }

    /// <summary>The widest gap up to the usual one at which <paramref name="count"/> rewards fill the row; from four on they overlap.</summary>
    public static float SpacingFor(int count) =>
        count < 2
            ? WideRewardsSpacing
            : Math.Min(WideRewardsSpacing, (RewardsRowWidth - count * RewardWidgetWidth) / (count - 1));

    // What the window shows reaches the counters when the tap sends it, not while the window opens or asks for that
    // tap; the hold begins before the first wait, so a purchase paid just after still waits for the tap.
    private void HoldCounters(IFactory factory, RewardWindowBuilder builder)
    {
        if (builder.GetRewards().Count == 0 && builder.Chest is null)
            return;
        factory
            .Find<UIComponents.Counters.ItemAmountWidgetRegistry>()
            ?.HoldAdds(() => !IsRewardLaunched.Value && (!_opened || HasVisuals()));
    }

    private void Fill(RewardWindowBuilder builder, ConfUIRewardsWindow conf)
    {
        var texts = conf.localization as ConfUIRewardsWindowLocalization ?? new();
        Title.Value = string.IsNullOrEmpty(builder.Title) ? texts.title : builder.Title;
        HasTitle.Value = !string.IsNullOrWhiteSpace(Title.Value);
        Description.Value = builder.Description ?? "";
        HasDescription.Value = Description.Value.Length > 0;
        TapToContinueText.Value = string.IsNullOrEmpty(builder.TapToContinueText)
            ? texts.tap_continue
            : builder.TapToContinueText;
        Rewards.Value = builder.GetRewards();
        RewardsSpacing.Value = SpacingFor(Rewards.Value.Count);
        OpeningAnimationDuration.Value = builder.OpeningAnimationDuration;
        EnableChest.Value = builder.Chest is not null;
        Chest.Value = builder.Chest;
        ClaimPrefab.Value = builder.ClaimPrefab ?? "";
        IsRewardLaunched.Value = false;
        IsChestOpened.Value = false;
        IllustrationPrefab.Value = builder.IllustrationPrefab ?? "";
        EventRewardsTitle.Value = texts.event_rewards_title;
        VisualType.Value = builder.VisualType;
        if (builder.IsSingleBigReward && builder.GetRewards().Count > 0)
            SingleReward.Value = builder.GetRewards()[0];
        IsSingleBigReward.Value = builder.IsSingleBigReward;
        SetEventRewardPrefabSource(new UIWindowItemsPrefabSource(conf.event_items_prefab_map));
        SetTargetResolver(builder.TargetResolver);
        SetFlyRewardsToOverlayCounters(builder.FlyRewardsToOverlayCounters);
        SetShowFlyingRewards(builder.ShowFlyingRewards);
        SetLaunchRewardsCallback(builder.LaunchCallback);
        SetViewModel();
    }

    private const string StartOpenCancelled =
        "[RewardsWindow] Window opening cancelled - cancellation token triggered before window start open";

    private const string OpenCancelled =
        "[RewardsWindow] Window opening cancelled - cancellation token triggered before window could open";

    private static string Cancelled(string message, CancellationToken token, RewardWindowBuilder builder) =>
        message
        + string.Format(", Token.IsCancellationRequested: {0}", token.IsCancellationRequested)
        + string.Format(
            ", WindowBuilder.CancellationToken.IsCancellationRequested: {0}",
            builder.CancellationToken.IsCancellationRequested
        );
}
