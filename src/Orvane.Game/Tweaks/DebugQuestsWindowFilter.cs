using System.Globalization;
using Orvane.Engine;

namespace Orvane.Game.Tweaks;

/// <summary>
/// The developer quest window's search: a typed text, once the typing has paused, lists every chapter and mission
/// whose name holds it, chapters first. The text is kept for the next window of the process.
/// </summary>
public sealed class DebugQuestsWindowFilter : Component
{
    private static string _filteredString = "";

    public InputField? _inputField;

    public DebugQuestWindowScreen? _screen;

    /// <summary>Seconds of game time without typing before the text is applied.</summary>
    public float _delay = 0.4f;

    [NotCopied]
    private double _lastInputTime;

    [NotCopied]
    private string _appliedFilter = "";

    [NotCopied]
    private bool _forceClear;

    /// <summary>Forgets the kept text, as a new process would.</summary>
    public static void ResetForTests() => _filteredString = "";

    protected override void OnStarted()
    {
        _appliedFilter = "";
        if (_inputField is null)
            return;
        if (_filteredString.Length > 0)
            _inputField.Value = _filteredString;
        _inputField.ValueChanged += FilterExecute_Input;
    }

    protected override void OnDestroyed()
    {
        if (_inputField is not null)
            _inputField.ValueChanged -= FilterExecute_Input;
    }

    public void FilterExecute_Input(string value)
    {
        _filteredString = value;
        _lastInputTime = Now;
    }

    public void ClearFilter_Button()
    {
        if (_inputField is not null)
            _inputField.Value = "";
        _filteredString = "";
        _forceClear = true;
    }

    protected override void OnUpdate()
    {
        if (Now - _lastInputTime <= _delay)
            return;
        if ((_filteredString.Length > 0 && _filteredString != _appliedFilter) || _forceClear)
            ApplyFilter();
    }

    public void ApplyFilter()
    {
        var container = _screen?.DataContainer;
        List<IDebugQuestWindowData>? filtered = null;
        if (container is not null && _filteredString != _appliedFilter)
        {
            filtered = GetFilteredList(container);
            _appliedFilter = _filteredString;
        }
        _forceClear = false;
        container?.UpdateVisibleList(filtered);
    }

    public List<IDebugQuestWindowData>? GetFilteredList(DebugQuestsWindowDataContainer dataContainer)
    {
        var found = Filter(dataContainer.LocsAndQuests, _filteredString);
        return found is null ? null : [.. found.OrderBy(r => r, Comparer<IDebugQuestWindowData>.Create(SortList))];
    }

    /// <summary>The rows whose lower-cased name holds the text; nothing for an empty text.</summary>
    public static List<IDebugQuestWindowData>? Filter(IEnumerable<IDebugQuestWindowData> data, string filter)
    {
        if (string.IsNullOrEmpty(filter))
            return null;
        var lower = filter.ToLower(CultureInfo.InvariantCulture);
        return [.. data.Where(row => row.GetNameLower().Contains(lower, StringComparison.Ordinal))];
    }

    /// <summary>Chapters before missions, each kind by id.</summary>
    public static int SortList(IDebugQuestWindowData x, IDebugQuestWindowData y) =>
        x.IsQuest.Value != y.IsQuest.Value ? (x.IsQuest.Value ? 1 : -1) : x.Id.CompareTo(y.Id);

    private static double Now => World.Current?.Time.Time ?? 0;
}
