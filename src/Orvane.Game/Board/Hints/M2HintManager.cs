/*
 * Keeps one stored switch per kind of hint, moved in and out of the game data by Load and Save.
 * Readers see a stored switch combined with a separate override that can force them all on. Level
 * rules only ever clear switches: the level event leads through SetupHintOff to ApplyRule. Load
 * replaces the whole record, so Setup or rules applied before it are lost.
 */
using Orvane.Core;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Board.Hints;

/// <summary>The player's switches for the board's hints: all on for a new player, switched off for good by level rules.</summary>
public class M2HintManager : IPersistent<DataGame>, IDisposable
{
    private DataHint _hint;
    /// <summary>
    /// Kept outside the record, so it is neither saved nor changed by Load.
    /// </summary>
    private bool _enableAll;
    private readonly IM2PlayerLevel _xpLevel;
    private readonly ConfM2Hint _conf;
    private bool _disposed;

    public M2HintManager(IM2PlayerLevel xpLevel, ConfM2Hint conf)
    {
        _xpLevel = xpLevel;
        _conf = conf;
        _xpLevel.OnNewLevel += OnNewLevel;
    }

    public bool EnableAllState => _enableAll;

    public bool MergeButton
    {
        // The override wins over the stored value: after setting false this still reads true until
        // EnableAll(false). The other switches work the same way.
        get => _hint.merge_button || _enableAll;
        set => _hint.merge_button = value;
    }

    public bool MergeMove
    {
        get => _hint.merge_move || _enableAll;
        set => _hint.merge_move = value;
    }

    public bool OrderButton
    {
        get => _hint.order_button || _enableAll;
        set => _hint.order_button = value;
    }

    public bool TapGenerator
    {
        get => _hint.tap_generator || _enableAll;
        set => _hint.tap_generator = value;
    }

    public bool ShowFinger
    {
        get => _hint.show_finger || _enableAll;
        set => _hint.show_finger = value;
    }

    public bool ShowArrow
    {
        get => _hint.show_arrow || _enableAll;
        set => _hint.show_arrow = value;
    }

    public bool QuestButton
    {
        get => _hint.quest_button || _enableAll;
        set => _hint.quest_button = value;
    }

    public void EnableAll(bool state) => _enableAll = state;

    // The record holds only values, so assigning it copies every switch and the mask.
    public virtual void Load(DataGame data) => _hint = data.hint;

    /// <summary>
    /// Writes the stored switches, so saving while the override is on does not turn them on in the
    /// data.
    /// </summary>
    public virtual void Save(DataGame data) => data.hint = _hint;

    public virtual void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // Ends the subscription made in the constructor, so later levels no longer reach this
        // object.
        _xpLevel.OnNewLevel -= OnNewLevel;
        GC.SuppressFinalize(this);
    }

    /// <summary>Every switch on, for the first state of a new player.</summary>
    public void Setup()
    {
        _hint.merge_button = _hint.merge_move = _hint.order_button = _hint.tap_generator = true;
        _hint.show_finger = _hint.show_arrow = _hint.quest_button = true;
    }

    /// <summary>Applies every rule up to the level: once at start, and again on each new level.</summary>
    public void SetupHintOff(long level)
    {
        // Rules of lower levels are applied too, so a jump over several levels misses none: with
        // rules at 2, 5 and 9, level 6 applies those at 2 and 5. Repeating a rule is harmless,
        // since it only sets switches to false.
        foreach (var rule in _conf.levels_rule)
            if (rule.level <= level)
                ApplyRule(rule.off);
    }

    public void OnNewLevel(long level, IReadOnlyList<ItemAmount> rewards) => SetupHintOff(level);

    public void ApplyRule(List<EnumM2Hint> off)
    {
        foreach (var hint in off)
        {
            switch (hint)
            {
                case EnumM2Hint.None:
                    break;
                case EnumM2Hint.TapGenerator:
                    _hint.tap_generator = false;
                    break;
                case EnumM2Hint.ShowFinger:
                    _hint.show_finger = false;
                    break;
                case EnumM2Hint.QuestButton:
                    _hint.quest_button = false;
                    break;
                case EnumM2Hint.OrderButton:
                    _hint.order_button = false;
                    break;
                default:
                    // A kind with no case above is logged and changes no switch; the rest of the
                    // list is still applied.
                    Log.Error(string.Format("[Error] M2HintManager rule {0} don't support!", hint));
                    break;
            }
        }
    }
}
