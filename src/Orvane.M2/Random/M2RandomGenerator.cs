using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Turns weighted option trees of the configuration into lists of item drops.</summary>
public class M2RandomGenerator
{
    private readonly IM2Random? _random;
    private List<ItemAmount> _result = [];

    public M2RandomGenerator(IM2Random? random)
    {
        _random = random;
    }

    public List<ItemAmount> GenerateBySpec(ConfM2RandomOption spec)
    {
        ArgumentNullException.ThrowIfNull(spec);
        _result = [];
        Roll(spec);
        return _result;
    }

    public List<ItemAmount> GenerateBySpecs(List<ConfM2RandomOption> specs) =>
        GenerateBySpec(new ConfM2RandomOption { one_of = specs });

    /// <summary>An int in [min, max): from the own source, or from the engine's generator when there is none.</summary>
    public int RandomRange(int min, int max) =>
        _random?.GetRandomRange(min, max) ?? Orvane.Core.EngineRandom.Generator.Range(min, max);

    /// <summary>One option by weight among the given ones, or none when the weights sum to 0.</summary>
    public T? ChooseWeighted<T>(IReadOnlyList<T> options, Func<T, uint> weight)
        where T : class
    {
        long sum = 0;
        foreach (var option in options)
            sum += weight(option);
        if (sum == 0)
            return null;
        long r = RandomRange(1, (int)Math.Min(sum + 1, int.MaxValue));
        foreach (var option in options)
        {
            r -= weight(option);
            if (r <= 0)
                return option;
        }
        return null;
    }

    private void Roll(ConfM2RandomOption option)
    {
        for (var i = 0; i < option.times; i++)
        {
            if (option.proto_id != 0 && option.amount >= 1)
                _result.Add(new ItemAmount { proto_id = option.proto_id, amount = option.amount });
            if (option.one_of.Count == 0)
                continue;
            var chosen = ChooseWeighted(option.one_of, o => o.p)
                ?? throw new InvalidOperationException("Unable choose one of spec from 'one_of' list");
            Roll(chosen);
        }
    }
}
