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

    public void Save()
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
        File.WriteAllText(_currentFilePath, JsonSerializer.Serialize(stats, Indented));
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
