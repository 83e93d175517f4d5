/*
 * Holds the chosen multiplier across boards and passes it to the module that applies it on the
 * current one. Init rebuilds the unlocked modes from the experience level at construction, on load
 * and when the level handler is called. CreateModule gives a board's module the present mode and
 * the set of eligible generators; SetMode then keeps the stored mode and that module in step, and
 * NextMode cycles through what is unlocked.
 */
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The player's generator multiplier setting, unlocked by experience level and saved with the game.</summary>
public class M2GeneratorMultiplierMode
{
    private readonly ConfM2GeneratorModes _conf;
    private readonly Func<long> _xpLevel;
    private readonly M2MergeRule _mergeRule;
    private readonly List<EnumM2GeneratorMode> _availableModes = [];
    private readonly HashSet<uint> _availableGenerators = [];
    /// <summary>
    /// The module created last, of either kind; until there is one, UsageCount answers 1.
    /// </summary>
    private IM2GeneratorMultiplierModule? _module;

    public M2GeneratorMultiplierMode(IConfigs configs, ConfM2GeneratorModes conf, ConfM2E confM2E, Func<long> xpLevel)
    {
        _conf = conf;
        _xpLevel = xpLevel;
        _mergeRule = new M2MergeRule(configs, confM2E);
        SetupAvailableGenerators();
        Init();
    }

    public event Action? OnUnlockedNewMode;

    public event Action? OnChangedMode;

    public IReadOnlyList<EnumM2GeneratorMode> AvailableModes => _availableModes;

    private EnumM2GeneratorMode Mode { get; set; } = EnumM2GeneratorMode.x1;

    public EnumM2GeneratorMode GetMode() => Mode;

    public void SetupAvailableGenerators()
    {
        foreach (var id in _conf.sequences)
            if (_mergeRule.GetSequence(id) is { } sequence)
                foreach (var member in sequence.ExtendedList)
                    _availableGenerators.Add(member);
    }

    public void Init()
    {
        var before = _availableModes.Count;
        _availableModes.Clear();
        var level = _xpLevel();
        // Level 0 leaves the list empty, and NextMode then falls back to x1.
        if (level == 0)
            return;
        foreach (var entry in _conf.modes)
            if (level >= entry.unlock_level && !_availableModes.Contains(entry.mode))
                _availableModes.Add(entry.mode);
        // The first fill stays silent because before is 0; only growth from a non-empty list, such
        // as from one mode to two, raises the event.
        if (before > 0 && _availableModes.Count > before)
            OnUnlockedNewMode?.Invoke();
    }

    public bool IsAvailableSelectionMode() => _availableModes.Contains(EnumM2GeneratorMode.x2);

    public IM2GeneratorMultiplierModule CreateModule(M2E m2e)
    {
        _module = new M2GeneratorMultiplierModule(m2e, Mode, _availableGenerators);
        return _module;
    }

    public IM2GeneratorMultiplierModule CreateDefaultModule()
    {
        _module = new M2DefaultGeneratorMultiplierModule();
        return _module;
    }

    public void SetMode(EnumM2GeneratorMode mode)
    {
        // Stored first, so handlers of OnChangedMode read the new mode. The cast below passes over
        // a default module.
        Mode = mode;
        (_module as M2GeneratorMultiplierModule)?.SetMode(mode);
        OnChangedMode?.Invoke();
    }

    public int UsageCount(IM2Item m2Item) => _module?.UsageCount(m2Item) ?? 1;

    public void NextMode()
    {
        if (_availableModes.Count == 0)
        {
            SetMode(EnumM2GeneratorMode.x1);
            return;
        }
        var i = _availableModes.IndexOf(Mode);
        // A mode missing from the list has index -1 and leads to the first entry, as the last one
        // does: with x1 and x2 unlocked, x2 goes back to x1.
        SetMode(_availableModes[i < 0 || i == _availableModes.Count - 1 ? 0 : i + 1]);
    }

    /// <summary>
    /// The level argument is not read: Init asks _xpLevel, which must already return the new level
    /// when this is called.
    /// </summary>
    public void OnNewLevelHandler(long level, List<ItemAmount> rewards) => Init();

    public void Load(DataGame data)
    {
        var saved = data.m2_generator_multiplier.multiplier;
        // Saved values 0 and 1 both become x1. Mode is assigned directly, so loading does not
        // raise OnChangedMode.
        Mode = (uint)saved > 1 ? saved : EnumM2GeneratorMode.x1;
        Init();
    }

    public void Save(DataGame data) => data.m2_generator_multiplier.multiplier = Mode;
}
