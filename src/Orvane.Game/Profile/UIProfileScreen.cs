/*
 * Shows one player's profile from a ProfileFullInfo handed in after the window opens. OnStarted
 * fills only the captions; ShowPlayerProfileWindowAsync then calls Initialize, which keeps the
 * info and has UpdateStaticData copy it into the bound properties. Until that call the figures
 * stay at their defaults and IsYours is false, so the change window cannot be opened from here.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Accounts;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;
using Orvane.UIKit.Widgets.Progress;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Profile;

/// <summary>
/// One player's public profile: name, avatar, level with its bar, places rebuilt, orders filled, likes and the league
/// record. The own profile also offers the change window and what the next level brings.
/// </summary>
public sealed class UIProfileScreen
    : ModelHolder<UIProfileScreen>,
        IViewModel,
        IUISelf,
        IInjectionTarget,
        IBackgroundTintCloseHandler
{
    public const string WindowPath = "@windows/profiles/profile_screen";

    [Inject, NotCopied]
    private ConfUIProfileScreenLocalization _confLocalization = null!;

    [Inject, NotCopied]
    private IFactory _factory = null!;

    public UIAnchorProgressBar? _progressBar;

    [NotCopied]
    private UIWindowBase? _self;

    /// <summary>
    /// Captions and figures are separate properties: RlPoints, for one, holds the localized label,
    /// while RlPointsValue holds the number shown with it.
    /// </summary>
    public Property<string> Title { get; } = new();
    public Property<string> RoyalLeagueStats { get; } = new();
    public Property<string> RlPoints { get; } = new();
    public Property<string> RlPointsMax { get; } = new();
    public Property<string> RlWins { get; } = new();
    public Property<string> Stats { get; } = new();
    public Property<string> LocationsComplete { get; } = new();
    public Property<string> OffersComplete { get; } = new();
    public Property<string> LikesCollected { get; } = new();
    public Property<PlayerProfile?> PlayerProfile { get; } = new();
    public Property<long> Level { get; } = new();
    public Property<long> CurrentXp { get; } = new();
    public Property<long> MaxXp { get; } = new();
    public Property<bool> IsYours { get; } = new();
    public Property<long> LocationsCompleteCount { get; } = new();
    public Property<long> OrdersCompleteCount { get; } = new();
    public Property<long> LikesCollectedCount { get; } = new();
    public Property<long> RlPointsValue { get; } = new();
    public Property<long> RlPointsMaxValue { get; } = new();
    public Property<long> RlWinsValue { get; } = new();
    public Property<INewTooltipContent?> RewardsTooltip { get; } = new();

    /// <summary>
    /// Null until Initialize. UpdateStaticData and UpdateProfile both read from it, so a new info
    /// has to come in through Initialize to reach the screen.
    /// </summary>
    [NotCopied]
    private ProfileFullInfo? _fullInfo;

    public ProfileFullInfo? FullInfo => _fullInfo;

    public void BindSelf(UIWindowBase self) => _self = self;

    protected override void OnStarted()
    {
        Title.Value = _confLocalization.title;
        RoyalLeagueStats.Value = _confLocalization.royal_league_stats;
        RlPoints.Value = _confLocalization.rl_points;
        RlPointsMax.Value = _confLocalization.rl_points_max;
        RlWins.Value = _confLocalization.rl_wins;
        Stats.Value = _confLocalization.stats;
        LocationsComplete.Value = _confLocalization.locations_complete;
        OffersComplete.Value = _confLocalization.offers_complete;
        LikesCollected.Value = _confLocalization.likes_collected;
        SetViewModel(this, false);
    }

    public void Initialize(ProfileFullInfo info)
    {
        _fullInfo = info;
        UpdateStaticData();
    }

    /// <summary>Shows the figures taken at opening; name and avatar follow the profile live.</summary>
    public void UpdateStaticData()
    {
        // Called before Initialize, this changes nothing and leaves the defaults in place.
        if (_fullInfo is not { } info)
            return;
        PlayerProfile.Value = info.PlayerProfile;
        Level.Value = info.Level;
        CurrentXp.Value = info.CurrentXp;
        MaxXp.Value = info.MaxXp;
        IsYours.Value = info.IsYours;
        // The tooltip needs both the own profile and a reward list; another player's profile gets
        // none even if its info carries rewards. The spread gives the tooltip a collection of its
        // own.
        if (info is { IsYours: true, RewardForLevel: { } rewards })
            RewardsTooltip.Value = new RewardsTooltipContent([.. rewards]);
        LocationsCompleteCount.Value = info.LocationsCompleteCount;
        OrdersCompleteCount.Value = info.OrdersCompleteCount;
        LikesCollectedCount.Value = info.LikesCollectedCount;
        RlPointsValue.Value = info.RlPointsValue;
        RlPointsMaxValue.Value = info.RlPointsMaxValue;
        RlWinsValue.Value = info.RlWinsValue;
        // The bar is optional. Its share is divided as float because both figures are whole
        // numbers: 30 of 120 gives 0.25, where whole-number division would give 0. Experience
        // beyond the maximum, such as 150 of 120, is clamped to a full bar.
        if (_progressBar is not null)
        {
            // A level that costs nothing has no share to show: the bar stands full.
            _progressBar.Progress = info.MaxXp > 0 ? Math.Clamp((float)info.CurrentXp / info.MaxXp, 0, 1) : 1;
            _progressBar.UpdateStaticData();
        }
    }

    /// <summary>
    /// Sets the profile again from the info held, without touching level, counts or the bar; before
    /// Initialize it sets null.
    /// </summary>
    public void UpdateProfile() => PlayerProfile.Value = _fullInfo?.PlayerProfile;

    public void OnOpenProfileChange_Button()
    {
        // The test is made here as well as shown through the bound IsYours, so a press on another
        // player's profile opens nothing.
        if (IsYours.Value)
            UIWindowExtensions.ShowPlayerProfileChangeWindowAsync(_factory).Forget();
    }

    public void OnCloseInvoke() => _self?.CloseImmediately();

    public bool TryHandleBackgroundTintClose()
    {
        // This screen holds no pending edits, so a background tap closes it at once, with no
        // question asked.
        OnCloseInvoke();
        return true;
    }
}
