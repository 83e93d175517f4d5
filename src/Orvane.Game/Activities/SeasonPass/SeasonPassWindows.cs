/*
 * Finds the running season and opens its purchase, start, end and thank-you windows.
 * SeasonPassWindows.Open looks up a window's record, creates the window with the record's
 * localization and the caller's dependencies, and opens it; each window's own OpenAsync goes
 * through it. A screen's properties stay empty until its Initialize fills them and binds the
 * screen to its holder. The purchase and thanks windows call Initialize after opening, because it
 * needs the caller's arguments, while the start and end windows call it when their visuals attach,
 * which also serves windows opened by AnnouncementStep.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Windows;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.SeasonPass;

/// <summary>Opens the season's smaller windows from their records.</summary>
public static class SeasonPassWindows
{
    /// <summary>
    /// The ids here are keys of ConfUIWindow records, which supply a window's prefab and its
    /// localized texts. For an id without a record, Open returns null and AnnouncementStep gives an
    /// empty step.
    /// </summary>
    public const string BuyWindowId = "@windows/season_pass_buy_vip";
    public const string StartWindowId = "@windows/season_pass_start";
    public const string EndWindowId = "@windows/season_pass_end";
    public const string EndPaidWindowId = "@windows/season_pass_end_paid";
    public const string EndUnreachedWindowId = "@windows/season_pass_end_unreached";
    public const string EndHeldOverWindowId = "@windows/season_pass_end_held_over";
    public const string TicketWindowId = "@windows/season_pass_ticket_reward";

    /// <summary>
    /// Null covers several cases alike: no activity manager, no running activity of this type, no
    /// season part on it, or a season the player rejected. Callers therefore need a single null
    /// check, and a rejected season opens neither its main window nor its start window through
    /// their OpenAsync.
    /// </summary>
    public static ActivitySeasonPass? Running(IFactory factory) =>
        factory
            .Find<IActivityManager>()
            ?.FindRunningActivityByType(EnumActivityType.SEASON_PASS)
            ?.FindImplementation<ActivitySeasonPass>()
            is { IsRejected: false } part
            ? part
            : null;

    /// <summary>
    /// Returns null when the content has no record for the id, so callers reach the screen through
    /// a null-conditional call. The task completes after the window's own OpenAsync, not when the
    /// player closes it. Filling the screen is left to the caller or to the window's
    /// OnVisualsAttached.
    /// </summary>
    public static async Task<T?> Open<T>(IFactory factory, string id, IReadOnlyList<object> deps, bool foreground)
        where T : UIWindow
    {
        if (factory.Get<IConfigs>().Find<ConfUIWindow>(id) is not { } conf)
            return null;
        // The record's localization goes first and the caller's dependencies follow. Together they
        // must cover the screen's injected fields: the purchase screen needs its texts and the
        // season, the thanks screen its texts alone.
        var window = UIWindowManagerExtension.New<T>(
            factory.Get<IUIWindowManager>(),
            conf.prefab,
            [conf.localization, .. deps]
        );
        // The layer and the tint are set on this window's meta before it opens. Without the
        // foreground flag the window keeps whatever layer its meta already has; the flag gives it
        // the same layer as the season's main window.
        if (foreground)
            window.Meta.SortingLayerOverride = "UI Foreground";
        window.Meta.HasBackgroundTint = true;
        await window.OpenAsync();
        return window;
    }

    /// <summary>
    /// A popup step that opens one of the season's announcements and ends when it closes; a step that does nothing
    /// when the content has no record for it.
    /// </summary>
    public static IUISequenceStep AnnouncementStep<T>(
        IFactory factory,
        string id,
        ActivitySeasonPass part,
        Action? shown
    )
        where T : UIWindow
    {
        if (factory.Get<IConfigs>().Find<ConfUIWindow>(id) is not { } conf)
            return new UIStepEmpty();
        // The step receives the prefab and the dependencies directly, so neither Open nor the
        // window's static OpenAsync runs, and the layer and tint set in Open are not applied here.
        // A window used with this step must fill its screen by itself, as the start and end
        // windows do in OnVisualsAttached.
        return new UIStepWaitForCloseWindow<T>(
            factory.Get<IUIWindowManager>(),
            conf.prefab,
            shown,
            true,
            conf.localization,
            part
        );
    }
}

/// <summary>
/// A season announcement with one button that closes it: the back button does the same, and whatever the season
/// pays after it (the end's collected gifts) follows the close either way.
/// </summary>
public abstract class SeasonPassAnnouncementWindow<TScreen> : UIWindow<TScreen>
    where TScreen : UIScreen
{
    public override BackButtonEvent OnHardwareBackButton()
    {
        Close();
        return BackButtonEvent.Finished;
    }
}

/// <summary>The two passes on sale, with their prices and headline rewards.</summary>
public sealed class SeasonPassBuyWindow : UIWindow<SeasonPassBuyScreen>
{
    protected override UIMeta MakeMeta() => new() { Prefab = "" };

    /// <summary>
    /// Leaving by the back key closes the window without going through Buy, so no purchase is
    /// begun. Finished reports the key press as handled.
    /// </summary>
    public override BackButtonEvent OnHardwareBackButton()
    {
        Close();
        return BackButtonEvent.Finished;
    }

    /// <summary>
    /// The season comes from the caller and is not looked up through Running. It is injected into
    /// the screen, while the two offers reach it only through Initialize, once the window is open.
    /// </summary>
    public static async Task<SeasonPassBuyWindow?> OpenAsync(
        IFactory factory,
        Offer vipTicket,
        Offer superTicket,
        ActivitySeasonPass seasonPass
    )
    {
        var window = await SeasonPassWindows.Open<SeasonPassBuyWindow>(
            factory,
            SeasonPassWindows.BuyWindowId,
            [seasonPass],
            true
        );
        window?.Screen?.Initialize(vipTicket, superTicket);
        return window;
    }
}

[HeldBy("SeasonPassBuyScreenHolder")]
public sealed class SeasonPassBuyScreen : ActivitySimpleScreen, IViewModel
{
    [Inject]
    private ConfUISeasonPassBuyLocalization _localization = null!;

    [Inject]
    private ActivitySeasonPass _activitySeasonPass = null!;

    /// <summary>
    /// Both offers are null until Initialize stores them; the buy buttons read them at the moment
    /// of the tap.
    /// </summary>
    private Offer? _vipTicket;
    private Offer? _superTicket;

    public Property<string> Title { get; } = new() { Value = "" };
    public Property<string> VipPassTitle { get; } = new() { Value = "" };
    public Property<string> VipPassDescription { get; } = new() { Value = "" };
    public Property<string> VipPassPrice { get; } = new() { Value = "" };
    public Property<string> SuperPassTitle { get; } = new() { Value = "" };
    public Property<string> SuperPassDescription { get; } = new() { Value = "" };
    public Property<string> SuperPassPrice { get; } = new() { Value = "" };
    public Property<string> BestChooseDescription1 { get; } = new() { Value = "" };
    public Property<string> BestChooseDescription2 { get; } = new() { Value = "" };
    public Property<string> FinalRewardName { get; } = new() { Value = "" };

    /// <summary>What the captain's pass pays, each item of its purchase.</summary>
    public Property<List<IReadOnlyItemAmount>> VipPassRewards { get; } = new() { Value = [] };

    /// <summary>What the super pass pays, each item of its purchase.</summary>
    public Property<List<IReadOnlyItemAmount>> SuperPassRewards { get; } = new() { Value = [] };

    /// <summary>
    /// Must run before the window is of use: it keeps the offers for the buttons and copies texts,
    /// prices and rewards into the bound properties. The holder is bound last, so it meets values
    /// that are already filled in.
    /// </summary>
    public void Initialize(Offer vipTicket, Offer superTicket)
    {
        _vipTicket = vipTicket;
        _superTicket = superTicket;
        Title.Value = _localization.title;
        VipPassTitle.Value = _localization.vip_pass_title;
        VipPassDescription.Value = _localization.vip_pass_desc;
        VipPassPrice.Value = vipTicket.LocalPrice;
        SuperPassTitle.Value = _localization.super_pass_title;
        SuperPassDescription.Value = _localization.super_pass_desc;
        SuperPassPrice.Value = superTicket.LocalPrice;
        BestChooseDescription1.Value = _localization.best_choose_desc1;
        BestChooseDescription2.Value = _localization.best_choose_desc2;
        FinalRewardName.Value = _localization.final_reward_name;
        // An offer with two rewards shows those two, even if the season lists three; an offer with
        // none shows the season's three. Each property gets a new list, so adding or removing
        // entries there leaves the offer and the season's list as they were.
        VipPassRewards.Value = Paid(vipTicket, _activitySeasonPass.VipPassRewards);
        SuperPassRewards.Value = Paid(superTicket, _activitySeasonPass.SuperPassRewards);
        Node.GetComponent<SeasonPassBuyScreenHolder>()?.SetViewModel(this, false);
    }

    // Each card shows what its purchase pays, the energy or stars that come with the pass too; the season's own list
    // stands in only for a purchase that names nothing.
    private static List<IReadOnlyItemAmount> Paid(Offer offer, IReadOnlyList<ItemAmount> season) =>
        offer.Rewards.Count > 0 ? [.. offer.Rewards] : [.. season];

    [BindableMethod]
    public void BuyVipPass() => Buy(_vipTicket);

    [BindableMethod]
    public void BuySuperPass() => Buy(_superTicket);

    /// <summary>
    /// Shared by both buttons. With billing switched off it returns before anything else, so the
    /// window stays open and no purchase starts. Otherwise the ticket is handed to the season first
    /// and the window then closes, without waiting here for a result of the purchase.
    /// </summary>
    private void Buy(Offer? ticket)
    {
        if (!Settings.ENABLE_BILLING)
            return;
        _activitySeasonPass.BuyTicket(ticket);
        CloseHandler?.Invoke();
    }
}

/// <summary>The announcement of a season's start.</summary>
public sealed class SeasonPassStartWindow : SeasonPassAnnouncementWindow<SeasonPassStartScreen>
{
    protected override UIMeta MakeMeta() => new() { Prefab = "" };

    /// <summary>
    /// The screen is filled here rather than in OpenAsync because AnnouncementStep creates this
    /// window without calling OpenAsync. Done here, both ways of opening show the same texts.
    /// </summary>
    public override void OnVisualsAttached()
    {
        base.OnVisualsAttached();
        Screen?.Initialize();
    }

    public static async Task<SeasonPassStartWindow?> OpenAsync(IFactory factory)
    {
        // Nothing opens without a running season that the player has not rejected, since the
        // screen needs the part for its lifetime and timer text.
        if (SeasonPassWindows.Running(factory) is not { } part)
            return null;
        var window = await SeasonPassWindows.Open<SeasonPassStartWindow>(
            factory,
            SeasonPassWindows.StartWindowId,
            [part],
            false
        );
        return window;
    }
}

/// <summary>The announcement of a season's end, before its last payments.</summary>
public sealed class SeasonPassEndWindow : SeasonPassAnnouncementWindow<SeasonPassStartScreen>
{
    protected override UIMeta MakeMeta() => new() { Prefab = "" };

    /// <summary>
    /// As in the start window, the screen is filled on attachment so that a window opened by a
    /// popup step is filled too.
    /// </summary>
    public override void OnVisualsAttached()
    {
        base.OnVisualsAttached();
        Screen?.Initialize();
    }

    public static async Task<SeasonPassEndWindow?> OpenAsync(IFactory factory)
    {
        if (SeasonPassWindows.Running(factory) is not { } part)
            return null;
        var window = await SeasonPassWindows.Open<SeasonPassEndWindow>(
            factory,
            SeasonPassWindows.EndWindowId,
            [part],
            false
        );
        return window;
    }
}

/// <summary>
/// Serves both the start and the end window. The code is the same for the two; the title,
/// description and button text differ only as far as the localization in each window's record does.
/// </summary>
[HeldBy("SeasonPassStartScreenHolder")]
public sealed class SeasonPassStartScreen : ActivityStartScreen, IViewModel
{
    [Inject]
    private ConfUIAgreementLocalization _localization = null!;

    [Inject]
    private ActivitySeasonPass _activitySeasonPass = null!;

    public Property<string> TitleText { get; } = new() { Value = "" };
    public Property<string> DescriptionText { get; } = new() { Value = "" };
    public Property<string> ContinueBtnText { get; } = new() { Value = "" };
    public Property<long> Lifetime { get; } = new();

    public void Initialize()
    {
        TitleText.Value = _localization.title;
        DescriptionText.Value = _localization.description;
        ContinueBtnText.Value = _localization.btn_accept;
        // Read once, when the screen is filled, and zero when the season has no lifetime. Later
        // changes to the season's value do not reach this property.
        Lifetime.Value = _activitySeasonPass.Lifetime?.Value ?? 0;
        Node.GetComponent<SeasonPassStartScreenHolder>()?.SetViewModel(this, false);
        // The end window opens once the season is over: its countdown says so rather than showing zero.
        UIKit.Widgets.UIExtensions.SetCompetedTimerText(Node, _activitySeasonPass.CompletedTimerText);
    }

    /// <summary>The announcement's button: the player goes on with the season, where the back key only sends it away.</summary>
    [BindableMethod]
    public void Close()
    {
        // Set before the close, so that code running on the close can already tell acceptance from
        // dismissal. The back key goes through the window's OnHardwareBackButton instead and
        // leaves the flag untouched.
        _activitySeasonPass.AnnouncementAccepted = true;
        CloseHandler?.Invoke();
    }
}

/// <summary>The thanks for a bought pass, in its VIP or super form.</summary>
public sealed class SeasonPassTicketRewardWindow : SeasonPassAnnouncementWindow<SeasonPassTicketRewardScreen>
{
    protected override UIMeta MakeMeta() => new() { Prefab = "" };

    /// <summary>
    /// Does not ask for a running season: the caller says which pass to thank for, and the screen
    /// needs only its texts. That is why the list of dependencies is empty. The flag selects the
    /// super form when true and the VIP form when false.
    /// </summary>
    public static async Task<SeasonPassTicketRewardWindow?> OpenAsync(IFactory factory, bool hasTokenBoost)
    {
        var window = await SeasonPassWindows.Open<SeasonPassTicketRewardWindow>(
            factory,
            SeasonPassWindows.TicketWindowId,
            [],
            true
        );
        window?.Screen?.Initialize(hasTokenBoost);
        return window;
    }
}

[HeldBy("SeasonPassTicketRewardScreenHolder")]
public sealed class SeasonPassTicketRewardScreen : ActivitySimpleScreen, IViewModel
{
    [Inject]
    private ConfUISeasonPassTicketRewardLocalization _localization = null!;

    public Property<string> Title { get; } = new() { Value = "" };
    public Property<string> VipPassName { get; } = new() { Value = "" };
    public Property<string> VipPassDescription { get; } = new() { Value = "" };
    public Property<string> SuperPassName { get; } = new() { Value = "" };
    public Property<string> SuperPassDescription { get; } = new() { Value = "" };
    public Property<string> TapToContinue { get; } = new() { Value = "" };
    public Property<bool> HasVip { get; } = new();
    public Property<bool> HasSuper { get; } = new();

    public void Initialize(bool hasTokenBoost)
    {
        Title.Value = _localization.title;
        VipPassName.Value = _localization.vip_pass_name;
        VipPassDescription.Value = _localization.vip_pass_desc;
        SuperPassName.Value = _localization.super_pass_name;
        SuperPassDescription.Value = _localization.super_pass_desc;
        TapToContinue.Value = _localization.tap_to_continue;
        // Exactly one of the two flags is true, so one form shows at a time: false for
        // hasTokenBoost gives HasVip true and HasSuper false. HasVip here picks the form and does
        // not report whether the player holds the pass.
        HasVip.Value = !hasTokenBoost;
        HasSuper.Value = hasTokenBoost;
        Node.GetComponent<SeasonPassTicketRewardScreenHolder>()?.SetViewModel(this, false);
    }

    /// <summary>
    /// Only closes the window; unlike the start screen's button, it records nothing on the season.
    /// </summary>
    [BindableMethod]
    public void TapContinue() => CloseHandler?.Invoke();
}
