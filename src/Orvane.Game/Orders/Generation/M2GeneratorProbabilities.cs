/*
 * Supports a draw in two stages: first a generator from the band of the level, then a sequence
 * from that generator's own bag. The generator bag is a single one, refilled when the band
 * changes, while each generator keeps a separate sequence bag per band. An id of 0 means that
 * nothing could be drawn. Callers can hand an id back to its bag through the ReturnToShuffleBag
 * methods.
 */
using Orvane.Core;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>The bag of generators a task slot is filled from at the current band, and each generator's sequence bags.</summary>
public sealed class M2GeneratorProbabilities(IM2Random rand, ConfM2OrderGenerationSettings settings)
{
    /// <summary>
    /// Kept when the generator bag is refilled for another band, so each generator's sequence bags
    /// carry on where they were.
    /// </summary>
    private readonly Dictionary<uint, M2SequenceGenerator> _sequenceGeneratorsById = [];
    private RandShuffleBag<uint>? _generators;
    private ConfOrderGeneratorSequencesChance? _conf;

    /// <summary>The distinct generators the bag can hand out; one of weight 0 is never drawn, so it does not count.</summary>
    public int UniqueGeneratorsCount(uint level) =>
        DrawableCount(OrdersExtensions.GetValue(settings.core_generator_probabilities, level));

    public static int DrawableCount(ConfOrderGeneratorSequencesChance? band) =>
        band?.values.Where(v => v.p > 0).Select(v => v.sequence).Distinct().Count() ?? 0;

    public M2SequenceGenerator? GetGenerator(uint level)
    {
        var id = GetGeneratorId(level);
        if (id == 0)
            return null;
        if (_sequenceGeneratorsById.TryGetValue(id, out var cached))
            return cached;
        // The missing generator is not cached, so the lookup and the warning repeat each time its
        // id is drawn.
        if (GetSequencesChanceConf(id) is not { } conf)
        {
            Log.Warn($"Generator {id} does not exist in 'sequences_chances_from_generators'");
            return null;
        }
        return _sequenceGeneratorsById[id] = new M2SequenceGenerator(conf);
    }

    public uint GetGeneratorId(uint level)
    {
        if (OrdersExtensions.GetValue(settings.core_generator_probabilities, level) is not { } band)
            return 0;
        // Bands are told apart by paz_level. A level change inside one band keeps the bag and its
        // state; a new band empties it and fills it from its own values.
        if (_generators is null || _conf is null || _conf.paz_level != band.paz_level)
        {
            _conf = band;
            _generators ??= new RandShuffleBag<uint>(rand);
            _generators.Reset();
            foreach (var value in band.values)
                _generators.Add(value.sequence, (int)value.p);
        }
        return _generators.Count == 0 ? 0 : _generators.Next();
    }

    public ConfOrderSequencesChanceFromGenerator? GetSequencesChanceConf(uint generatorId) =>
        settings.sequences_chances_from_generators.FirstOrDefault(g => g.generator == generatorId);

    /// <summary>
    /// Does nothing before the first draw has made the bag.
    /// </summary>
    public void ReturnToShuffleBag(uint generatorId) => _generators?.ReturnItem(generatorId);
}

/// <summary>One generator's bags of sequences, one bag per level band.</summary>
public sealed class M2SequenceGenerator(ConfOrderSequencesChanceFromGenerator conf)
{
    private readonly Dictionary<uint, RandShuffleBag<uint>> _shuffleBagsByLevel = [];

    public uint Id => conf.generator;

    public int UniqueSequencesCount(uint level) =>
        M2GeneratorProbabilities.DrawableCount(OrdersExtensions.GetValue(conf.sequences_chances, level));

    public uint GetSequence(uint level, IM2Random rand)
    {
        if (OrdersExtensions.GetValue(conf.sequences_chances, level) is not { } band || band.values.Count == 0)
            return 0;
        // A single sequence needs no bag and can be given out repeatedly; ReturnToShuffleBag then
        // finds no bag for the band and does nothing.
        if (band.values.Count == 1)
            return band.values[0].p > 0 ? band.values[0].sequence : 0;
        var bag = GetSequences(band, rand);
        return bag.Count == 0 ? 0 : bag.Next();
    }

    public RandShuffleBag<uint> GetSequences(ConfOrderGeneratorSequencesChance band, IM2Random rand)
    {
        // The random source passed in matters only on the first call for a band, since the bag
        // keeps the one it was made with.
        if (_shuffleBagsByLevel.TryGetValue(band.paz_level, out var bag))
            return bag;
        bag = new RandShuffleBag<uint>(rand);
        foreach (var value in band.values)
            bag.Add(value.sequence, (int)value.p);
        return _shuffleBagsByLevel[band.paz_level] = bag;
    }

    public void ReturnToShuffleBag(uint level, uint sequenceId)
    {
        // The bag is looked up by the level given here, so it must lie in the same band as the
        // level the sequence was drawn at.
        if (
            OrdersExtensions.GetValue(conf.sequences_chances, level) is { } band
            && _shuffleBagsByLevel.TryGetValue(band.paz_level, out var bag)
        )
            bag.ReturnItem(sequenceId);
    }
}
