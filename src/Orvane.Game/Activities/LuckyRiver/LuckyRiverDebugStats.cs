using System.Text.Json;
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Activities.LuckyRiver;

/// <summary>A developer's tally of where the river's tokens came from, kept as a small JSON file in the data folder.</summary>
public sealed class LuckyRiverDebugStats
{
    public const string FILE_NAME = "lucky_river_debug_stats.txt";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly string _currentFilePath;
    private readonly Lock _gate = new();
    private string? _pending;
    private Task _writing = Task.CompletedTask;
    private uint _activityId;

    public LuckyRiverDebugStats(string dataFolder)
    {
        _currentFilePath = Path.Combine(dataFolder, FILE_NAME);
        Log.Debug("LuckyRiverDebugStats:" + _currentFilePath);
    }

    public Dictionary<EnumContext, uint> ProgressEntries { get; } = [];

    public uint Sum { get; private set; }

    public void Init(uint activityId)
    {
        if (activityId == _activityId)
            return;
        _activityId = activityId;
        ProgressEntries.Clear();
        Sum = 0;
        if (!File.Exists(_currentFilePath))
            return;
        var text = File.ReadAllText(_currentFilePath);
        var brace = text.IndexOf('{');
        if (brace > 0)
            text = text[brace..];
        JSLuckyRiverDebugStats? stats;
        try
        {
            stats = JsonSerializer.Deserialize<JSLuckyRiverDebugStats>(text);
        }
        catch (JsonException)
        {
            return;
        }
        if (stats?.List is null || stats.ActivityId != activityId)
            return;
        foreach (var entry in stats.List)
            AddProgress((EnumContext)entry.Context, entry.Amount);
    }

    public void AddProgress(EnumContext context, uint amount)
    {
        var folded = GetContext(context);
        ProgressEntries[folded] = ProgressEntries.GetValueOrDefault(folded) + amount;
        Sum += amount;
    }

    /// <summary>
    /// Writes the tally off the frame thread: the text is made here, and one writer puts the latest text on disk,
    /// so tokens gained faster than the disk takes them cost one write for the lot. The task ends once this tally
    /// (or a later one) is on disk.
    /// </summary>
    public Task Save()
    {
        var stats = new JSLuckyRiverDebugStats
        {
            ActivityId = _activityId,
            List =
            [
                .. ProgressEntries.Select(e => new JSLuckyRiverProgressEntry
                {
                    Context = (uint)e.Key,
                    Amount = e.Value,
                }),
            ],
        };
        var text = JsonSerializer.Serialize(stats, Indented);
        lock (_gate)
        {
            var idle = _pending is null;
            _pending = text;
            if (idle)
                _writing = Task.Run(WritePending);
            return _writing;
        }
    }

    private void WritePending()
    {
        while (true)
        {
            string text;
            lock (_gate)
                text = _pending!;
            try
            {
                // Whole or not at all, should the game stop in the middle.
                var temp = _currentFilePath + ".new";
                File.WriteAllText(temp, text);
                File.Move(temp, _currentFilePath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn("LuckyRiverDebugStats: not written: " + e.Message);
            }
            lock (_gate)
            {
                if (ReferenceEquals(_pending, text))
                {
                    _pending = null;
                    return;
                }
            }
        }
    }

    public void ResetProgress()
    {
        Sum = 0;
        ProgressEntries.Clear();
        Save();
    }

    /// <summary>The order events all count as completed orders.</summary>
    public static EnumContext GetContext(EnumContext context) =>
        context is EnumContext.StoryOrder or EnumContext.SpecialOrderChest or EnumContext.SpecialOrderTimer
            ? EnumContext.OrderCompleted
            : context;
}

/// <summary>The tally file's record.</summary>
public sealed class JSLuckyRiverDebugStats
{
    public uint ActivityId { get; set; }

    public List<JSLuckyRiverProgressEntry>? List { get; set; }
}

/// <summary>The tokens of one context in the tally file.</summary>
public sealed class JSLuckyRiverProgressEntry
{
    public uint Context { get; set; }

    public uint Amount { get; set; }
}
