/*
 * Mirrors the daily special manager's free gift state in a bound flag. OnStarted subscribes, reads
 * the present state once and then binds the widget; after that each content update runs Refresh
 * until OnDestroyed unsubscribes.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Economy.Shop;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>The shop button's badge: lit while the daily special has a free gift to take.</summary>
public sealed class ShopNotificatorWidget : ModelHolder<ShopNotificatorWidget>, IViewModel, IInjectionTarget
{
    [Inject, NotCopied]
    private ShopDailySpecialManager? _shopDailySpecialManager = null;

    public Property<bool> ShopNotificationEnabled { get; } = new();

    protected override void OnStarted()
    {
        if (_shopDailySpecialManager is not null)
            _shopDailySpecialManager.UpdateContentEvent += Refresh;
        // The event tells only of later updates, so the first state is read here, before the views
        // bind.
        Refresh();
        SetViewModel(this, false);
    }

    protected override void OnDestroyed()
    {
        if (_shopDailySpecialManager is not null)
            _shopDailySpecialManager.UpdateContentEvent -= Refresh;
    }

    /// <summary>
    /// Without a manager the comparison is null == true, which is false, so the badge stays dark.
    /// </summary>
    private void Refresh() => ShopNotificationEnabled.Value = _shopDailySpecialManager?.HasDailyBonus == true;
}
