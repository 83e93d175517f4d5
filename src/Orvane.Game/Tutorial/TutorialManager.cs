using Orvane.Core;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Tutorial;

/// <summary>
/// The step and state of every tutorial, by the tutorial's prototype id, kept in the player state. A tutorial left
/// running when the game stopped loads as not started, with its step kept, so its script begins again.
/// </summary>
public sealed class TutorialManager : IPersistent<DataGame>
{
    public const string DebugSkipAllKey = "Tutorial_DebugSkipAll";

    private static PrefToggle? _debugSkipAll;
    private static IStoredPreferences? _debugSkipAllStore;

    private readonly List<DataTutorial> _dataTutorials = [];
    private readonly Dictionary<uint, int> _proto2data = [];
    private readonly HashSet<uint> _windowLessons = [];

    /// <summary>The developer's switch that counts every tutorial as complete; read once per preference store.</summary>
    public static PrefToggle DebugSkipAll
    {
        get
        {
            // A new store (another data folder, a test) starts from what it holds, not from the last store's value.
            if (_debugSkipAll is null || !ReferenceEquals(_debugSkipAllStore, Prefs.Store))
            {
                _debugSkipAll = new PrefToggle(DebugSkipAllKey, false);
                _debugSkipAllStore = Prefs.Store;
            }
            return _debugSkipAll;
        }
    }

    public IReadOnlyList<DataTutorial> Tutorials => _dataTutorials;

    /// <summary>
    /// Whether a lesson runs or is about to run again: one running now, or one cut short by the end of the game that
    /// its runner has not taken up again yet (loaded as not started, with the step it had reached).
    /// </summary>
    public bool LessonUnderway
    {
        get
        {
            if (DebugSkipAll.IsSet())
                return false;
            foreach (var row in _dataTutorials)
            {
                if (_windowLessons.Contains(row.proto_id))
                    continue;
                if (row.state == EnumTutorialState.Active || (row.state == EnumTutorialState.Inactive && row.step > 0))
                    return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Marks a lesson that a window tells over itself while it is open, such as an event's. Such a lesson holds
    /// nothing else back: left halfway, it waits for its window to open again, and meanwhile no lesson is underway.
    /// </summary>
    public void SetWindowLesson(uint protoId)
    {
        if (protoId != 0)
            _windowLessons.Add(protoId);
    }

    public int GetStep(uint protoId) => _proto2data.TryGetValue(protoId, out var i) ? _dataTutorials[i].step : 0;

    public void IncStep(uint protoId) => SetStep(protoId, GetStep(protoId) + 1);

    public void SetStep(uint protoId, int step) => UpdateData(protoId, row =>
        {
            row.step = step;
            return row;
        });

    public EnumTutorialState GetState(uint protoId) => _dataTutorials[RowIndex(protoId)].state;

    public void SetState(uint protoId, EnumTutorialState state) => UpdateData(protoId, row =>
        {
            row.state = state;
            return row;
        });

    public void Activate(uint protoId) => SetState(protoId, EnumTutorialState.Active);

    public void Complete(uint protoId) => SetState(protoId, EnumTutorialState.Complete);

    public bool IsComplete(uint protoId) => DebugSkipAll.IsSet() || Is(protoId, EnumTutorialState.Complete);

    public bool IsActive(uint protoId) => !DebugSkipAll.IsSet() && Is(protoId, EnumTutorialState.Active);

    public bool IsInactive(uint protoId) =>
        !DebugSkipAll.IsSet() && (!_proto2data.ContainsKey(protoId) || Is(protoId, EnumTutorialState.Inactive));

    /// <summary>A copy of the tutorial's row, made first when there is none.</summary>
    public DataTutorial GetForRead(uint protoId) => _dataTutorials[RowIndex(protoId)];

    public void Load(DataGame dataGame)
    {
        _dataTutorials.Clear();
        _proto2data.Clear();
        foreach (var saved in dataGame.tutorials)
        {
            if (saved.proto_id == 0)
                continue;
            var row = saved;
            // A tutorial interrupted by the end of the game starts again from its script's beginning.
            if (row.state == EnumTutorialState.Active)
                row.state = EnumTutorialState.Inactive;
            _proto2data[row.proto_id] = _dataTutorials.Count;
            _dataTutorials.Add(row);
        }
    }

    private readonly KeptRows<DataTutorial> _saved = new();

    public void Save(DataGame dataGame)
    {
        _saved.Start().AddRange(_dataTutorials);
        dataGame.tutorials = _saved.Take(dataGame.tutorials);
    }

    private bool Is(uint protoId, EnumTutorialState state) =>
        _proto2data.TryGetValue(protoId, out var i) && _dataTutorials[i].state == state;

    private int RowIndex(uint protoId)
    {
        if (_proto2data.TryGetValue(protoId, out var i))
            return i;
        _proto2data[protoId] = _dataTutorials.Count;
        _dataTutorials.Add(new DataTutorial { proto_id = protoId });
        return _dataTutorials.Count - 1;
    }

    /// <summary>A tutorial's step or state changed in the player state, which then wants writing.</summary>
    public event Action<uint>? OnChanged;

    private void UpdateData(uint protoId, Func<DataTutorial, DataTutorial> change)
    {
        var i = RowIndex(protoId);
        var before = _dataTutorials[i];
        _dataTutorials[i] = change(before);
        if (_dataTutorials[i].step != before.step || _dataTutorials[i].state != before.state)
            OnChanged?.Invoke(protoId);
    }
}
