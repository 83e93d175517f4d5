using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Schema;

namespace Orvane.Game.Rewards;

/// <summary>
/// Collects what one reward window shows: its texts, the rewards or a chest, where they fly and how the window looks; then
/// shows it at once or wraps it as a step of the popup queue. Used for one window only.
/// </summary>
public sealed class RewardWindowBuilder
{
    private readonly List<IReadOnlyItemAmount> _rewards;
    private RewardsWindow? _window;
    private Action? _onClose;

    public RewardWindowBuilder(IFactory factory)
        : this(factory, []) { }

    public RewardWindowBuilder(IFactory factory, IEnumerable<IReadOnlyItemAmount> rewards)
    {
        Factory = factory;
        _rewards = [.. rewards];
    }

    public RewardWindowBuilder(IFactory factory, IReadOnlyItemAmount reward)
        : this(factory, [reward]) { }

    /// <summary>A window that shows the chest and opens it; the chest's items are its rewards.</summary>
    public RewardWindowBuilder(IFactory factory, ProtoItemChest chest)
        : this(factory, [])
    {
        Chest = chest;
    }

    public IFactory Factory { get; }

    public string? Title { get; set; }
    public string? Description { get; set; }
    public string? TapToContinueText { get; set; }
    public bool Autoplay { get; set; } = true;
    public float OpeningAnimationDuration { get; set; } = 0.2f;
    public ProtoItemChest? Chest { get; set; }
    public string? ClaimPrefab { get; set; }
    public IItemFlyTargetResolver? TargetResolver { get; set; }
    public bool FlyRewardsToOverlayCounters { get; set; }
    public bool ShowFlyingRewards { get; set; } = true;
    public bool IsSingleBigReward { get; set; }
    public string? IllustrationPrefab { get; set; }
    public EnumRewardWindowVisualType VisualType { get; set; }
    public Action? LaunchCallback { get; set; }
    public CancellationToken CancellationToken { get; set; }

    public RewardWindowBuilder WithTitle(string title) => Set(() => Title = title);

    public RewardWindowBuilder WithDescription(string description) => Set(() => Description = description);

    public RewardWindowBuilder WithTapToContinueText(string text) => Set(() => TapToContinueText = text);

    public RewardWindowBuilder WithAutoplay(bool autoplay) => Set(() => Autoplay = autoplay);

    public RewardWindowBuilder WithOpeningAnimationDuration(float seconds) =>
        Set(() => OpeningAnimationDuration = seconds);

    public RewardWindowBuilder WithClaimPrefab(string prefab) => Set(() => ClaimPrefab = prefab);

    public RewardWindowBuilder WithTargetResolver(IItemFlyTargetResolver resolver) =>
        Set(() => TargetResolver = resolver);

    public RewardWindowBuilder WithFlyRewardsToOverlayCounters(bool value) =>
        Set(() => FlyRewardsToOverlayCounters = value);

    public RewardWindowBuilder WithFlyingRewards(bool value) => Set(() => ShowFlyingRewards = value);

    public RewardWindowBuilder WithIllustration(string prefab) => Set(() => IllustrationPrefab = prefab);

    public RewardWindowBuilder WithVisualType(EnumRewardWindowVisualType visual) => Set(() => VisualType = visual);

    public RewardWindowBuilder WithLaunchCallback(Action callback) => Set(() => LaunchCallback = callback);

    public RewardWindowBuilder WithCancellationToken(CancellationToken token) => Set(() => CancellationToken = token);

    /// <summary>The big single-reward layout when exactly one reward is in place now.</summary>
    public RewardWindowBuilder WithBigRewardIfSingle() => Set(() => IsSingleBigReward = _rewards.Count == 1);

    public List<IReadOnlyItemAmount> GetRewards() => _rewards;

    /// <summary>Opens the window; false when the opening was cancelled, and then the close handler never runs.</summary>
    public async Task<bool> TryShow(Action? onClose)
    {
        var window = await RewardsWindow.Open(Factory, this, CancellationToken);
        if (window is null)
            return false;
        _window = window;
        _onClose = onClose;
        window.DelegateOnClose += OnWindowClosed;
        return true;
    }

    /// <summary>A step for the popup queue; from here on the step's own token cancels the window.</summary>
    public RewardWindowAnimation ShowSequence(Action? onComplete) => new(this, onComplete);

    public async Task WaitClose(CancellationToken token)
    {
        if (_window is { } window)
            await window.WaitClose(token).SuppressCancellation();
    }

    public async Task WaitLaunchRewards(CancellationToken token)
    {
        if (_window is { } window)
            await window.WaitLaunchRewards(token);
    }

    private void OnWindowClosed()
    {
        var action = _onClose;
        _onClose = null;
        action?.Invoke();
    }

    private RewardWindowBuilder Set(Action set)
    {
        set();
        return this;
    }
}
