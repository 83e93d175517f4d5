using Orvane.Game.Economy;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.Parts;

/// <summary>Replaces polymorph items by an item of the running event while the event is in one of the given states.</summary>
public interface IActivityPolymorphReplacer
{
    bool NeedReplace(uint protoId);

    ItemAmount Replace(uint protoId, long amount);
}

/// <summary>The part that tells which polymorph items its event replaces, and by what.</summary>
[ActivityPart(typeof(ProtoActivityPolymorphReplacer))]
public sealed class ActivityPolymorphReplacer : IActivityPolymorphReplacer, IActivityPart
{
    private readonly ProtoActivityPolymorphReplacer _proto;
    private readonly Dictionary<uint, uint> _map = new();

    public ActivityPolymorphReplacer(IActivity activity, ProtoActivityPolymorphReplacer proto)
    {
        Activity = activity;
        _proto = proto;
        foreach (var entry in proto.map)
            _map[entry.polymorphProtoId] = entry.replaceProtoId;
    }

    public IActivity Activity { get; }

    public bool NeedReplace(uint protoId) => _proto.active.Contains(Activity.State) && _map.ContainsKey(protoId);

    public ItemAmount Replace(uint protoId, long amount) =>
        new() { proto_id = _map.GetValueOrDefault(protoId, protoId), amount = amount };

    public void Setup() { }

    public void Tick() { }
}

/// <summary>Finds what a polymorph item stands for now.</summary>
public static partial class ActivityManagerExtension
{
    /// <summary>The first running replacer that takes the item answers; without one the fallback stands.</summary>
    public static ItemAmount ReplacePolymorphProto(
        this IActivityManager manager,
        uint protoId,
        long amount,
        uint fallback
    )
    {
        var replacers = new List<IActivityPolymorphReplacer>();
        manager.FillAllImplementations(replacers);
        foreach (var replacer in replacers)
            if (replacer.NeedReplace(protoId))
                return replacer.Replace(protoId, amount);
        return new ItemAmount { proto_id = fallback, amount = amount };
    }

    public static ItemAmount ReplacePolymorphProto(
        this IActivityManager manager,
        IConfigs configs,
        uint protoId,
        long amount
    ) =>
        configs.Find<ConfBase>(protoId) is ProtoPolymorphItem polymorph
            ? manager.ReplacePolymorphProto(protoId, amount, polymorph.origin)
            : new ItemAmount { proto_id = protoId, amount = amount };
}

/// <summary>The economics chain's third member: a polymorph item also grants or spends what it stands for now.</summary>
public sealed class ActivityReplacementItemHandler(IActivityManager activityManager, IConfigs configs)
    : IEconomicsTransactionHandler
{
    public void HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, ref long amount)
    {
        if (configs.Find<ConfBase>(protoId) is not ProtoPolymorphItem polymorph)
            return;
        var replacement = activityManager.ReplacePolymorphProto(protoId, amount, polymorph.origin);
        context.Add(replacement.proto_id, replacement.amount);
    }

    public void HandleSpendTransaction(IEconomicsTransactionContext context, uint protoId, ref long amount)
    {
        if (configs.Find<ConfBase>(protoId) is not ProtoPolymorphItem polymorph)
            return;
        var replacement = activityManager.ReplacePolymorphProto(protoId, amount, polymorph.origin);
        // A replacement that cannot be paid fails the whole spend instead of passing as paid.
        if (!context.Spend(replacement.proto_id, replacement.amount))
            amount = EconomicsHandlers.Refused;
    }

    public bool HandleCanSpend(uint protoId, long amount) => false;

    public long HandleAmount(uint protoId) => 0;
}
