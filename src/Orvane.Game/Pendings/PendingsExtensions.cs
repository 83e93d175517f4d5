using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Pendings;

/// <summary>
/// Claims a resource grant: keeps what the game can grant, a pack or chest as the items it holds, waits until no
/// window keeps the interface busy, pays it out in one transaction and claims the pending in the same frame, then
/// shows the rewards with the letter's texts.
/// </summary>
public static class PendingsExtensions
{
    /// <summary>The largest count of one board item a letter may grant; board items are placed one by one.</summary>
    public const long MaxBoardItemCount = 100;

    /// <summary>How deep packs may hold packs; a deeper one, or one that holds itself, is refused with the grant.</summary>
    public const int MaxPackDepth = 4;

    public static bool TryClaimPending(
        DataPending pending,
        PendingPayloadAddResource? payload,
        IFactory factory,
        MergeTaggedLogger logger
    )
    {
        if (payload == null || payload.resources.Count == 0)
            return false;
        var configs = factory.Get<IConfigs>();
        var granted = payload.resources.Select(r => new ItemAmount { proto_id = r.proto_id, amount = r.amount });
        if (!IsValid(granted, configs, logger, pending.id))
            return false;
        var rewards = ConvertToItemAmountList(payload.resources, configs, logger);
        // What the packs hold is held to the same bounds as what the grant names itself.
        if (rewards.Count == 0 || !IsValid(rewards, configs, logger, pending.id))
            return false;
        return ClaimPending(pending, rewards, factory, logger, () => ResolveLocalization(payload, configs));
    }

    /// <summary>
    /// The items a grant pays, in order: an item as it is named, a pack or chest as the items it holds (each as many
    /// times as the pack is granted), and nothing for an id the game does not know. The economy holds no packs: a pack
    /// paid under its own id would be taken and pay nothing. A pack nested too deep, or whose counts pass the largest
    /// amount, leaves the whole list empty, so the grant is refused rather than paid in part.
    /// </summary>
    public static List<ItemAmount> ConvertToItemAmountList(
        List<PendingRewardItem> resources,
        IConfigs configs,
        MergeTaggedLogger logger
    )
    {
        var rewards = new List<ItemAmount>();
        foreach (var r in resources)
            if (!Expand(r.proto_id, r.amount, configs, rewards, 0))
            {
                logger.Error(
                    string.Format("Grant of {0} x{1} holds packs too deep or too many; refused", r.proto_id, r.amount)
                );
                return [];
            }
        return rewards;
    }

    private static bool Expand(uint id, long amount, IConfigs configs, List<ItemAmount> into, int depth)
    {
        switch (configs.Find<ConfBase>(id))
        {
            case ProtoItemPack pack:
                if (depth >= MaxPackDepth)
                    return false;
                foreach (var part in pack.content)
                {
                    if (part.amount > 0 && amount > long.MaxValue / part.amount)
                        return false;
                    if (!Expand(part.proto_id, part.amount * amount, configs, into, depth + 1))
                        return false;
                }
                return true;
            case ProtoItem or ProtoM2Item:
                into.Add(new ItemAmount { proto_id = id, amount = amount });
                return true;
            default:
                return true;
        }
    }

    public static bool ClaimPending(
        DataPending pending,
        List<ItemAmount> rewards,
        IFactory factory,
        MergeTaggedLogger logger,
        Func<UIPendingLocalization>? texts
    )
    {
        if (pending.status != EnumPendingStatus.Pending)
            return false;
        if (rewards.Count == 0)
        {
            logger.Debug(string.Format("Claim pending: {0}", pending.id));
            factory.Get<IPendingsService>().ClaimPending(pending);
            return true;
        }
        var show = RewardsToShow(rewards, factory.Get<IConfigs>(), logger);
        var localization = texts?.Invoke() ?? UIPendingLocalization.Empty;
        ClaimSequence(pending, rewards, show, localization, factory, logger).Forget();
        return true;
    }

    public static UIPendingLocalization ResolveLocalization(PendingPayloadLetter payload, IConfigs configs)
    {
        try
        {
            if (!string.IsNullOrEmpty(payload.text))
                return new UIPendingLocalization(payload.text, "", "");
            if (configs.Find<ConfPendingLetterText>(payload.text_config) is not { } letter)
                return UIPendingLocalization.Empty;
            var texts = letter.localization;
            return new UIPendingLocalization(texts.title, texts.description, texts.btn_continue);
        }
        catch (Exception)
        {
            return UIPendingLocalization.Empty;
        }
    }

    // A bad amount is refused before anything is paid, so a grant is paid whole or not at all.
    private static bool IsValid(IEnumerable<ItemAmount> resources, IConfigs configs, MergeTaggedLogger logger, ulong id)
    {
        foreach (var r in resources)
        {
            var boardItem = configs.Find<ConfBase>(r.proto_id) is ProtoM2Item;
            if (r.amount > 0 && (!boardItem || r.amount <= MaxBoardItemCount))
                continue;
            logger.Error(
                string.Format("Pending id={0} grants {1} of {2}; the grant is refused", id, r.amount, r.proto_id)
            );
            return false;
        }
        return true;
    }

    private static List<ItemAmount> RewardsToShow(List<ItemAmount> rewards, IConfigs configs, MergeTaggedLogger logger)
    {
        var show = new List<ItemAmount>();
        foreach (var reward in rewards)
        {
            switch (configs.Find<ConfBase>(reward.proto_id))
            {
                case null:
                    continue;
                case IRewardPrefab prefab
                    when string.IsNullOrEmpty(prefab.GetRewardPrefab())
                        && string.IsNullOrEmpty(prefab.GetCustomRewardPrefab()):
                    logger.Error(
                        "Prefab for reward is missing for "
                            + configs.Find<ConfBase>(reward.proto_id)!.strid
                            + ". skip show."
                    );
                    continue;
                default:
                    show.Add(reward);
                    break;
            }
        }
        return show;
    }

    private static async Task ClaimSequence(
        DataPending pending,
        List<ItemAmount> rewards,
        List<ItemAmount> show,
        UIPendingLocalization texts,
        IFactory factory,
        MergeTaggedLogger logger
    )
    {
        var world = World.Current;
        if (world != null)
            await world.Waits.NextFrame();
        var busy = factory.Get<IUIBusy>();
        while (busy.IsUIBusy && world != null)
            await world.Waits.NextFrame();
        PayAndClaim(pending, rewards, factory, logger);
        if (world != null)
            await world.Waits.NextFrame();
        if (show.Count == 0)
            return;
        try
        {
            await factory
                .Get<IRewardWavePresenter>()
                .StartWaveAsync(
                    show,
                    CancellationToken.None,
                    new RewardWaveRequestLocalization(texts.Title, texts.Description, texts.BtnContinue)
                );
        }
        catch (OperationCanceledException) { }
    }

    // Payment and claim happen in one frame, so both enter the player state together.
    private static void PayAndClaim(
        DataPending pending,
        List<ItemAmount> rewards,
        IFactory factory,
        MergeTaggedLogger logger
    )
    {
        logger.Debug(string.Format("Claim pending: {0}", pending.id));
        using (var context = factory.Get<Analytic>().BeginEconomics<EventPendingReward>(EnumContext.None))
        using (var transaction = factory.Get<IEconomics>().GetContext(context))
            foreach (var reward in rewards)
                transaction.Add(reward.proto_id, reward.amount);
        factory.Get<IPendingsService>().ClaimPending(pending);
    }
}
