/*
 * Turns one chain's configuration into three lookups, built once in the constructor: the list
 * itself for the mergeable levels, the extended list for level numbers, and a map from each id to
 * its follower. The queries read these, and Previous also walks the configured nodes. In the
 * answers of Next and Previous, 0 means there is no such item.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>One merge chain: its levels in order, the not-merged members after them, and the next-level map.</summary>
public class M2ItemSequence : List<uint>
{
    private readonly Dictionary<uint, uint> _mapRule = [];
    private readonly List<uint> _extendedList = [];

    public M2ItemSequence(ConfM2ItemSequence conf)
    {
        Conf = conf;
        var nodes = conf.nodes;
        if (nodes.Count > 0)
        {
            Add(nodes[0]);
            _extendedList.Add(nodes[0]);
        }
        var count = nodes.Count;
        for (var i = 1; i < count; i++)
        {
            this.AddUnique(nodes[i]);
            _extendedList.AddUnique(nodes[i]);
            // Add throws on a repeated source, so a node may recur only in last place: 5, 6, 5
            // loads, while 5, 6, 5, 7 fails.
            _mapRule.Add(nodes[i - 1], nodes[i]);
        }
        foreach (var id in conf.not_merged)
            _extendedList.AddUnique(id);
    }

    public ConfM2ItemSequence Conf { get; }

    public uint Id => Conf.id;

    public string Strid => Conf.strid;

    public IReadOnlyList<uint> ExtendedList => _extendedList;

    public uint First => this[0];

    public uint Last => this[Count - 1];

    /// <summary>
    /// Levels start at 1; an absent id gives -1 + 1 = 0.
    /// </summary>
    public int GetLevel(uint protoId) => _extendedList.IndexOf(protoId) + 1;

    public bool IsFirst(uint protoId) => Count > 0 && First == protoId;

    public bool IsLast(uint protoId) => Count > 0 && Last == protoId;

    public uint Next(uint protoId) => _mapRule.GetValueOrDefault(protoId);

    public uint Previous(uint protoId)
    {
        // Configuration order: the first source whose follower is the id.
        var nodes = Conf.nodes;
        for (var i = 1; i < nodes.Count; i++)
            if (nodes[i] == protoId && _mapRule.TryGetValue(nodes[i - 1], out var next) && next == protoId)
                return nodes[i - 1];
        return 0;
    }
}
