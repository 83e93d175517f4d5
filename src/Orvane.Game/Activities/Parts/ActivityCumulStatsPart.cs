using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy.Stats;
using Orvane.Schema;

namespace Orvane.Game.Activities.Parts;

/// <summary>
/// Counts what the player earned and spent while its event ran, for the event's analytics. Counting begins when the
/// event calls <see cref="Init"/> and survives restarts through its row in the player state.
/// </summary>
[ActivityPart(typeof(ProtoActivityCumulStats))]
public sealed class ActivityCumulStatsPart : IActivityPart, ICumulStatsListener, IActivityPersistentPart, IDisposable
{
    private static readonly CumulStatsAccessor Counters = new();

    private readonly ProtoActivityCumulStats _proto;

    public ProtoActivityCumulStats Proto => _proto;
    private readonly CumulStatsManager _cumulStatsManager;
    private DataActivityCumulStats _data;

    public ActivityCumulStatsPart(
        IActivity activity,
        ProtoActivityCumulStats proto,
        CumulStatsManager cumulStatsManager
    )
    {
        Activity = activity;
        _proto = proto;
        _cumulStatsManager = cumulStatsManager;
        Reset();
    }

    public IActivity Activity { get; }

    public DataActivityCumulStats Data => _data;

    public void Reset() => _data = new DataActivityCumulStats { player_id = 0, activity_id = Activity.Id };

    public void Setup() => _cumulStatsManager.AddListener(this);

    public void Tick() { }

    /// <summary>Begins counting, with the current session as the first one; later calls change nothing.</summary>
    public void Init() => Counters.Init(ref _data, incSessionCounter: true);

    public void Notify(EnumCumulStatType statType, long value) => Counters.Notify(ref _data, statType, value);

    public void Notify(EnumCumulStatType statType, double value) => Counters.Notify(ref _data, statType, value);

    /// <summary>Copies the counts into an event of the concrete activity.</summary>
    public void FillEvent(CumulStatsEvent evt) => Counters.FillEvent(_data, evt);

    public void Save(DataGame dataGame) => dataGame.activity_cumul_stats.Add(_data);

    public void Load(DataGame dataGame)
    {
        foreach (var row in dataGame.activity_cumul_stats)
            if (row.activity_id == Activity.Id)
            {
                _data = row;
                return;
            }
    }

    public void Dispose() => _cumulStatsManager.RemoveListener(this);
}
