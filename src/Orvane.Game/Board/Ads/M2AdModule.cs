using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Ads;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Saves;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Ads;

/// <summary>
/// The board's rewarded videos: offers one for the selected item when its placement, the day's limits, the ad bank
/// and a loaded ad allow it; after a successful ad it runs the placement's award script on that item's cell. A video
/// cannot be watched again, so once it has played its award is paid even where the board closed meanwhile, and the
/// award with the day's counts is written at once.
/// </summary>
public sealed class M2AdModule<TAdFormat>(
    M2E m2e,
    IAdService adService,
    IAdLimitService limitService,
    Analytic analytic,
    M2MergeRule mergeRule,
    ILocalSave? save = null
) : IM2AdModule, IDisposable
    where TAdFormat : class, IAdFormat
{
    public const string Tag = "M2AdModule";

    private readonly CancellationTokenSource _disposalCts = new();
    private bool _isDisposed;
    private int _busyFlag;

    public void Init() { }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _disposalCts.Cancel();
        _disposalCts.Dispose();
    }

    public bool IsAllowedForAdvertising(IM2Item item)
    {
        if (_isDisposed || item.IsEmpty)
            return false;
        if (M2Extensions.GetComponent<IM2ItemAdPlacement>(item) is not { } placement)
            return false;
        if (m2e.FieldView.SelectedPos.IsNone())
            return false;
        if (!limitService.IsBankAllowed(EnsureDeltaBankValue(item)))
            return false;
        if (!M2AdvertisingExtensions.CheckCondition(placement, m2e, item))
            return false;
        return adService.TryGetReadyAdFormatForPlacement<TAdFormat>(placement.PlacementId, out _);
    }

    public void Request(IM2Item item)
    {
        if (_isDisposed || Volatile.Read(ref _busyFlag) != 0)
            return;
        if (m2e.FieldView.SelectedPos.IsNone())
        {
            Log.Warn("[M2AdModule] Item not selected (position undefined).");
            return;
        }
        RequestAsync(item).Forget();
    }

    public async Task RequestAsync(IM2Item item)
    {
        if (_isDisposed || item.IsEmpty)
            return;
        var token = _disposalCts.Token;
        if (token.IsCancellationRequested)
            return;
        if (Interlocked.CompareExchange(ref _busyFlag, 1, 0) != 0)
        {
            Log.Debug("[M2AdModule] Request skip! request in progress.");
            return;
        }
        IM2ItemBubble? locked = null;
        // The game layer is not rebuilt under a video being watched: its reward is paid and saved first.
        var hold = Shell.LayerRestartHolds.Take();
        try
        {
            await RunAsync(item, b => locked = b, () => locked = null);
        }
        catch (OperationCanceledException)
        {
            Log.Debug("Request cancelled.");
        }
        catch (Exception error)
        {
            Log.Error(string.Format("{0}", error.Message));
        }
        finally
        {
            locked?.SetIsLocked(false);
            Interlocked.Exchange(ref _busyFlag, 0);
            hold.Dispose();
        }
    }

    private async Task RunAsync(IM2Item item, Action<IM2ItemBubble> onLock, Action onUnlock)
    {
        if (M2Extensions.GetComponent<IM2ItemAdPlacement>(item) is not { } placement)
        {
            Log.Debug("[M2AdModule] Placement not found.");
            return;
        }
        var id = placement.PlacementId;
        if (!adService.TryGetReadyAdFormatForPlacement<TAdFormat>(id, out var format) || format is null)
        {
            Log.Debug("[M2AdModule] " + id + " not ready.");
            return;
        }
        Log.Debug("[M2AdModule] " + id + " Request start ...");
        var bubble = M2Extensions.GetComponent<IM2ItemBubble>(item);
        if (bubble is not null)
        {
            bubble.SetIsLocked(true);
            onLock(bubble);
        }
        var showCost = EnsureDeltaBankValue(item);
        if (!limitService.IsBankAllowed(showCost))
        {
            Log.Debug(string.Format("[{0}] {1} bank limit exceeded (cost={2}).", Tag, id, showCost));
            return;
        }
        var showsCount = limitService.IncrementAndGetDailyShowsCount();
        FireAdvShows(EnumAdvShowsAction.Initiated, showsCount, placement, showCost, new AdImpressionData());
        var result = await format.ShowAsync(placement as IAdPlacement);
        if (bubble is not null)
        {
            bubble.SetIsLocked(false);
            onUnlock();
        }
        Log.Debug(string.Format("[{0}] {1} show completed, Status={2}", Tag, id, result.Status));
        if (result.Status != EnumAdShowStatus.Success)
            return;
        if (!result.RewardReceived)
        {
            Log.Debug("[M2AdModule] " + id + " closed before its reward; nothing granted.");
            return;
        }
        if (!Award(placement, item))
            return;
        placement.OnAdShownAndRewarded();
        FireAdvShows(EnumAdvShowsAction.Rewarded, showsCount, placement, showCost, result.ImpressionData);
        FireBuyBubble(item, showCost);
        FireBoxTimerSkip(item, showCost);
        var value = EnsureDeltaBankValue(item);
        if (value >= 1)
            limitService.OnBankUsed(value);
        save?.SaveLocal();
    }

    // The open board runs the placement's script on the item's cell. A board closed while the video played has no
    // view to run it on, but its field is kept: what the video pays is done there, and the board shows it when the
    // player is back. A waiting item's wait ends; a bubble gives way to the find it held.
    private bool Award(IM2ItemAdPlacement placement, IM2Item item)
    {
        var pos = CellOf(item);
        if (pos.IsNone())
        {
            Log.Warn("[M2AdModule] Award process cancelled: the item is no longer on the board.");
            return false;
        }
        if (_isDisposed)
        {
            if (M2Extensions.GetComponent<IM2ItemBubble>(item) is { } bubble)
            {
                if (bubble.GetChild(false) is not { } find)
                    return false;
                Log.Debug(
                    "[M2AdModule] "
                        + placement.PlacementId
                        + " the board closed while the video played; burst on its field."
                );
                m2e.FieldItem.NewItem(EnumM2FieldLayer.Items, find, pos);
                return true;
            }
            if (!M2ItemCooldown.IsCooldown(item, m2e.Time))
            {
                Log.Debug("[M2AdModule] " + placement.PlacementId + " the item's wait ended while the video played.");
                return false;
            }
            Log.Debug(
                "[M2AdModule] " + placement.PlacementId + " the board closed while the video played; paid on its field."
            );
            M2ItemCooldown.ResetCooldown(item);
            return true;
        }
        if (!M2Extensions.HasFunction(placement.Bhv))
        {
            Log.Warn("[M2AdModule] Script for awarding is empty. No awards will be processed.");
            return false;
        }
        return M2AdvertisingExtensions.ExecuteBhvFromAdvertising(m2e, placement.Bhv, pos);
    }

    // The award goes to the item the video was watched for, wherever the selection went while it played.
    private M2Pos CellOf(IM2Item item)
    {
        var field = m2e.FieldItem;
        for (var x = 0; x < field.Width; x++)
        for (var y = 0; y < field.Height; y++)
        {
            var pos = new M2Pos(x, y);
            if (
                field.IsValid(EnumM2FieldLayer.Items, pos)
                && ReferenceEquals(field.At(EnumM2FieldLayer.Items, pos), item)
            )
                return pos;
        }
        return M2Pos.None;
    }

    /// <summary>What the ad stands in for, in gems: a bubble's price, or a generator's or chest's skip price.</summary>
    public long EnsureDeltaBankValue(IM2Item item)
    {
        if (M2Extensions.GetComponent<IM2ItemBubble>(item) is { } bubble)
            return bubble.GetPrice().amount;
        if (item.Proto is ProtoM2ItemSpawner spawner)
            return spawner.reset_cooldown_cost.amount;
        return 0;
    }

    public void FireAdvShows(
        EnumAdvShowsAction action,
        long showsCount,
        IM2ItemAdPlacement placement,
        long showCost,
        AdImpressionData impression
    )
    {
        AdShowsEvent.Fire(
            analytic,
            limitService,
            placement.PlacementEnumId,
            placement.PlacementId,
            action,
            showsCount,
            showCost,
            impression
        );
    }

    public void FireBuyBubble(IM2Item item, long gemsCost)
    {
        if (M2Extensions.GetComponent<IM2ItemBubble>(item)?.GetChild(false) is { } child)
            FirePurchase<BuyBubble>(child.id, gemsCost);
    }

    public void FireBoxTimerSkip(IM2Item item, long gemsCost)
    {
        if (item.Proto is ProtoM2ItemSpawner proto)
            FirePurchase<BoxTimerSkip>(proto.id, gemsCost);
    }

    // Paid for by an ad: the gems it would have cost, none spent.
    private void FirePurchase<T>(uint protoId, long gemsCost)
        where T : BoardItemPurchase, new()
    {
        if (mergeRule.GetSequence(protoId) is not { } sequence)
            return;
        var e = analytic.New<T>();
        e.proto_id = protoId;
        e.items_group = Alias(sequence);
        e.items_lvl = (ushort)sequence.GetLevel(protoId);
        e.adv_spend = 1;
        e.gems_cost = gemsCost;
        analytic.Fire(e);
    }

    // The last segment of the sequence's record id: "@m2/sequences/shells" is "shells".
    private static string Alias(M2ItemSequence sequence)
    {
        var strid = sequence.Strid ?? "";
        var slash = strid.LastIndexOf('/');
        return slash < 0 ? strid : strid[(slash + 1)..];
    }
}
