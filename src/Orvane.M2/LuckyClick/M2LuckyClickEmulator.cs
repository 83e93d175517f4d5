/*
 * Lists one unlocked generator per prototype, then plays a number of taps on a chosen one and
 * writes the tally to History. FindGenerators fills four lists that share an index, and StartTest
 * takes that index. StartTest swaps the multiplier part in or out of the lucky click module, lets
 * Run do the taps and then undoes the swap. Dispose empties the lists, so any index is refused
 * until FindGenerators fills them again.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>
/// A developer's test of the lucky click: taps one of the board's generators many times through the full tap path,
/// paying real resources and advancing the real counters, and counts what comes out.
/// </summary>
public class M2LuckyClickEmulator
{
    private readonly M2E _m2E;
    private readonly M2GeneratorMultiplierMode? _generatorMultiplierMode;
    private readonly List<IM2Item> _items = [];
    private readonly List<M2Pos> _positions = [];
    private readonly List<uint> _ids = [];

    public M2LuckyClickEmulator(M2E m2E, M2GeneratorMultiplierMode? generatorMultiplierMode)
    {
        _m2E = m2E;
        _generatorMultiplierMode = generatorMultiplierMode;
        FindGenerators();
    }

    public List<string> GeneratorsNames { get; } = [];

    public string History { get; private set; } = "";

    public bool Disposed { get; private set; }

    public void FindGenerators()
    {
        Clear();
        M2Extensions.ForeachUnlockedItems(_m2E.FieldItem, (pos, item) =>
        {
            // The first item met stands for its prototype; further copies on the board are
            // skipped.
            if (item.Proto is not ProtoM2ItemGenerator proto || _ids.Contains(proto.id))
                return;
            _items.Add(item);
            _positions.Add(pos);
            _ids.Add(proto.id);
            GeneratorsNames.Add(proto.strid);
        });
    }

    public void StartTest(int index, int count, bool useXN)
    {
        // A stale index or a board without the generator module leaves the previous History in
        // place.
        if (index < 0 || index >= _items.Count || _m2E.ModuleManager.Find<M2GeneratorModule>() is not { } module)
            return;
        var lc = module.LuckyClick;
        var restore = SwapModePart(lc, useXN);
        var spawned = Run(module, _items[index], _positions[index], count);
        restore?.Invoke();
        var history = $"StartTest {GeneratorsNames[index]}:{_positions[index]}. Spawned:";
        foreach (var (strid, n) in spawned)
            history = $"{history}\n{strid}: {n}";
        History = history;
    }

    public void Dispose()
    {
        Disposed = true;
        Clear();
    }

    private List<(string Strid, int Count)> Run(M2GeneratorModule module, IM2Item generator, M2Pos pos, int count)
    {
        var spawned = new List<(string Strid, int Count)>();
        // Usage and cost are read once before the loop, so each tap of the run is charged the
        // same.
        var usage = module.UsageCount(generator);
        var cost = module.GetCost(generator);
        var context = (generator.Proto!.click_single_spec as ConfM2SpawnerBehaviour)?.spawn_economics_context
            ?? default;
        for (var i = 0; i < count; i++)
        {
            // The first payment that fails ends the run, so the tally can add up to less than the
            // requested count.
            if (!_m2E.ResourceProvider.Spend(context, cost.proto_id, cost.amount, 0))
                break;
            var item = module.GetNewM2Item(_m2E, pos, pos);
            var name = item.Proto?.strid ?? "";
            var at = spawned.FindIndex(s => s.Strid == name);
            if (at < 0)
                spawned.Add((name, 1));
            else
                spawned[at] = (name, spawned[at].Count + 1);
            Use(generator, usage);
        }
        return spawned;
    }

    private void Use(IM2Item generator, int usage)
    {
        var now = _m2E.Time.CurrentTimeStamp;
        // A modifier, when present, takes the use in place of the spawner, so a tap is not
        // consumed twice. The item's own usage count and time advance on either path.
        if (M2Extensions.GetComponent<IM2SpawnerModifier>(generator) is { } modifier)
        {
            modifier.Use(generator, usage);
            modifier.AfterUse(now);
        }
        else
            M2Extensions.GetComponent<IM2Spawner>(generator)?.Use(generator, usage);
        generator.UsageCount += usage;
        generator.LatestUsageTime = now;
    }

    /// <summary>Puts the multiplier's click weight in or takes it out for the run; the answer undoes it.</summary>
    private Action? SwapModePart(M2LuckyClickModule? lc, bool useXN)
    {
        if (lc is null)
            return null;
        // With the multiplier wanted and an active part already there, neither branch changes
        // anything and there is nothing to undo.
        if (useXN && !lc.IsActivePart<M2LCGeneratorModePart>())
        {
            var part = new M2LCGeneratorModePart(_generatorMultiplierMode);
            lc.AddPart(part);
            Log.LogWriter.Debug("добавили LCGeneratorModePart");
            return () =>
            {
                lc.RemovePart(part);
                Log.LogWriter.Debug("удалили LCGeneratorModePart");
            };
        }
        if (useXN || lc.RemoveFirstPart<M2LCGeneratorModePart>() is not { } removed)
            return null;
        Log.LogWriter.Debug("удалили LCGeneratorModePart");
        return () =>
        {
            // The very instance that was taken out goes back, but at the end of the parts list.
            lc.AddPart(removed);
            Log.LogWriter.Debug("вернули LCGeneratorModePart");
        };
    }

    private void Clear()
    {
        _items.Clear();
        _positions.Clear();
        _ids.Clear();
        GeneratorsNames.Clear();
    }
}
