/*
 * Flattens a tree of weighted options once, in the constructor, by splitting each group's chance
 * among its children in proportion to weight; later queries only read the finished totals.
 */
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Resolves a tree of weighted drop options into the total chance of each prototype id.</summary>
public class DropCalculator
{
    private readonly Dictionary<uint, double> _totalChances = [];

    public DropCalculator(IReadOnlyList<ConfM2RandomOption>? options)
    {
        Accumulate(options, 1);
    }

    public double GetProbability(uint target) => _totalChances.GetValueOrDefault(target);

    private void Accumulate(IReadOnlyList<ConfM2RandomOption>? options, double parentChance)
    {
        if (options is null || options.Count == 0)
            return;
        double sum = 0;
        foreach (var option in options)
            sum += option.p;
        if (sum <= 0)
            return;
        foreach (var option in options)
        {
            // Weights count only against their siblings: root weights 1 and 3 give 0.25 and 0.75,
            // and two equal children of the second get 0.375 each. An id found on several leaves
            // sums its shares.
            var chance = option.p / sum * parentChance;
            if (option.one_of.Count > 0)
                Accumulate(option.one_of, chance);
            else
                _totalChances[option.proto_id] = _totalChances.GetValueOrDefault(option.proto_id) + chance;
        }
    }
}
