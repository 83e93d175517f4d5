/*
 * Walks down the option tree, drawing from one bag at each level until it reaches an option
 * without children, which is the drop. Live bags sit in this object, while their position and seed
 * are copied to records on the item so that they can be rebuilt. GetItem notes every bag it
 * touches, and Return uses those notes to undo the latest draw.
 */
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Draws the generator's random options through shuffle bags, one per nested option id, kept on the item.</summary>
public class M2ShuffleBagSpawner(
    ProtoM2ShuffleBagSpawner proto,
    ConfM2ItemRandomSpawnerSpec spec,
    M2RandomGenerator randomGenerator
) : M2Spawner<ProtoM2ShuffleBagSpawner>(proto)
{
    /// <summary>
    /// Keys the bag of the top list, which has no option of its own. Stored records carry this id,
    /// so changing it would make StoredBag miss them and start new ones.
    /// </summary>
    private const uint TopOptionId = 333;

    private readonly Dictionary<uint, M2RandShuffleBag<ConfM2RandomOption>> _m2RandShuffleBags = [];
    private readonly List<uint> _prevRoll = [];

    // The stored records of the last draw as they stood before it, so that a draw taken back is not saved as made.
    private readonly List<(M2ShuffleBag Stored, int Pos, int Seed)> _prevStored = [];

    public override ItemAmount? GetItem(IM2Item item)
    {
        if (spec.spawns.Count == 0)
            return null;
        _prevRoll.Clear();
        _prevStored.Clear();
        var current = new ConfM2RandomOption { id = TopOptionId, one_of = spec.spawns };
        do
        {
            var stored = StoredBag(item, current.id);
            var bag = LiveBag(current, stored);
            // A bag is empty when all its options have weight 0; stopping here also guarantees
            // that Next below gives an entry.
            if (bag.Count == 0)
                return null;
            // Noted before Next, since the stored record is overwritten right after it.
            _prevRoll.Add(current.id);
            _prevStored.Add((stored, stored.CurrentPos, stored.Seed));
            current = bag.Next()!;
            stored.CurrentPos = bag.CurrentPos;
            stored.Seed = bag.InitSeed;
        } while (current.one_of.Count > 0);
        // An option without a prototype or amount is a valid blank: nothing drops, yet the bags
        // have moved on.
        return current.proto_id == 0 || current.amount < 1
            ? null
            : new ItemAmount { proto_id = current.proto_id, amount = current.amount };
    }

    public override void Use(IM2Item item, int usageCount) => item.SpawnUsageCount += usageCount;

    public override void Return()
    {
        foreach (var id in _prevRoll)
            if (_m2RandShuffleBags.TryGetValue(id, out var bag))
                bag.RollBackStep();
        foreach (var (stored, pos, seed) in _prevStored)
        {
            stored.CurrentPos = pos;
            stored.Seed = seed;
        }
        // Clearing the notes makes a second Return do nothing.
        _prevRoll.Clear();
        _prevStored.Clear();
    }

    private M2ShuffleBag StoredBag(IM2Item item, uint id)
    {
        var stored = item.ShuffleBags.FirstOrDefault(b => b.Id == id);
        if (stored is null)
        {
            stored = new M2ShuffleBag { Seed = randomGenerator.RandomRange(0, 100), Id = id };
            item.ShuffleBags.Add(stored);
        }
        return stored;
    }

    /// <summary>
    /// Stored values matter just when the bag is first built; afterwards the live bag leads.
    /// Weights 2 and 1 make three entries. The order follows from the seed and the option list, so
    /// editing one_of or its weights changes what a stored position points to.
    /// </summary>
    private M2RandShuffleBag<ConfM2RandomOption> LiveBag(ConfM2RandomOption option, M2ShuffleBag stored)
    {
        if (_m2RandShuffleBags.TryGetValue(option.id, out var bag))
            return bag;
        bag = new M2RandShuffleBag<ConfM2RandomOption>(new M2FixedRandom(stored.Seed));
        foreach (var sub in option.one_of)
            if (sub.p > 0)
                bag.Add(sub, (int)sub.p);
        bag.Shuffle();
        bag.CurrentPos = stored.CurrentPos;
        _m2RandShuffleBags[option.id] = bag;
        return bag;
    }
}
