/*
 * Builds one sequence object per configured sequence and files it under its nodes, its not-merged
 * members and its own id, so one dictionary answers lookups by either kind of id. IsMatch decides
 * whether two items may merge, Merge names the result, and Previous steps back down a chain.
 */
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Indexes a board's merge sequences by item and sequence id and decides which items merge into what.</summary>
public class M2MergeRule
{
    private readonly Dictionary<uint, M2ItemSequence> _mapSequences = [];

    public M2MergeRule(IConfigs configs, ConfM2E conf)
    {
        Conf = conf;
        foreach (var id in conf.sequences)
        {
            var record = configs.Find<ConfM2ItemSequence>(id);
            if (record is null)
                continue;
            var sequence = new M2ItemSequence(record);
            // TryAdd keeps the first owner: an id already filed under an earlier sequence stays
            // there.
            foreach (var node in record.nodes)
                _mapSequences.TryAdd(node, sequence);
            foreach (var member in record.not_merged)
                _mapSequences.TryAdd(member, sequence);
            _mapSequences.TryAdd(record.id, sequence);
        }
    }

    public ConfM2E Conf { get; }

    public M2ItemSequence? GetSequence(uint protoId) => _mapSequences.GetValueOrDefault(protoId);

    public bool IsMatch(IM2Item from, IM2Item to)
    {
        if (from.IsEmpty || to.IsEmpty)
            return false;
        if (HasNoMatch(from) || HasNoMatch(to))
            return false;
        var id = M2Extensions.ProtoMerge(from)!.id;
        if (M2Extensions.ProtoMerge(to)!.id != id)
            return false;
        // Contains searches the mergeable nodes only, so an id that is just a not-merged member
        // fails here although the lookup finds its sequence. The last level fails because nothing
        // follows it.
        var sequence = GetSequence(id);
        return sequence is not null && sequence.Contains(id) && sequence.Last != id;
    }

    /// <summary>
    /// Does not repeat the checks of IsMatch; gives 0 when from has no merge prototype, no sequence
    /// or no next level.
    /// </summary>
    public uint Merge(IM2Item from, IM2Item to)
    {
        var proto = M2Extensions.ProtoMerge(from);
        if (proto is null)
            return 0;
        return GetSequence(proto.id)?.Next(proto.id) ?? 0;
    }

    public uint Previous(uint protoId) => GetSequence(protoId)?.Previous(protoId) ?? 0;

    private static bool HasNoMatch(IM2Item item) => M2Extensions.GetComponent<IM2ItemNoMatchModifier>(item) is not null;
}
