/*
 * Holds the state that the lucky click classes read and change, and moves part of it to and from
 * DataGame. Load fills the counters and Save writes them back, while the session count, the
 * switches and the log stay in memory. Sequence entries are created on first request. Save reuses
 * the last list of rows as long as the sequences still match it.
 */
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The lucky click counters kept between taps and runs, the decision log and the developer's switches.</summary>
public class M2LuckyClickPersistent
{
    public uint SegmentId { get; set; }

    public ConfM2LuckyClickOption? Option { get; set; }

    public long LuckyClickId { get; set; }

    /// <summary>
    /// Weighted clicks over all sequences since the last lucky tap; the chance and the pity period
    /// are both measured on it.
    /// </summary>
    public long ClickAmount { get; set; }

    public long DailyLimit { get; set; }

    /// <summary>
    /// The time stamp at which the daily count expires, or 0 when no lucky tap has started a day.
    /// </summary>
    public long DailyLimitFtime { get; set; }

    public long EconomyFtime { get; set; }

    public int SessionLimit { get; set; }

    public bool ForceLuckyClick { get; set; }

    public bool ForceBestLuckyClick { get; set; }

    public bool ForceDisabledLuckyClick { get; set; }

    public LCLog Logger { get; } = new("M2LuckyClick");

    public Dictionary<uint, M2LuckyClickSequence> Sequences { get; } = [];

    /// <summary>
    /// Asking for an unknown id adds an empty entry, which a later Save then writes out too.
    /// </summary>
    public M2LuckyClickSequence Sequence(uint id)
    {
        if (!Sequences.TryGetValue(id, out var sequence))
            Sequences[id] = sequence = new M2LuckyClickSequence(id);
        return sequence;
    }

    public void IncClickSequence(uint id, long value) => Sequence(id).AmountClick += value;

    public void ResetClickSequence(uint id) => Sequence(id).AmountClick = 0;

    public void ResetLimits()
    {
        SessionLimit = 0;
        DailyLimit = 0;
        DailyLimitFtime = 0;
    }

    /// <summary>
    /// Clears the counters, log and switches but leaves SegmentId and Option as set.
    /// </summary>
    public void ResetAll()
    {
        ResetLimits();
        EconomyFtime = 0;
        LuckyClickId = 0;
        ClickAmount = 0;
        Sequences.Clear();
        Logger.Reset();
        ForceLuckyClick = false;
        ForceBestLuckyClick = false;
        ForceDisabledLuckyClick = false;
    }

    public void Load(DataGame data)
    {
        var record = data.m2_lucky_click;
        // These plain values overwrite what is in memory, whereas sequences already present below
        // are kept.
        DailyLimit = record.daily_limit;
        DailyLimitFtime = record.daily_limit_ftime;
        EconomyFtime = record.economy_ftime;
        LuckyClickId = record.lucky_click_id;
        ClickAmount = record.clicks;
        // What is already known wins over a later or duplicate entry.
        foreach (var entry in record.sequences ?? [])
            if (!Sequences.ContainsKey(entry.sequence_id))
                Sequences[entry.sequence_id] = new M2LuckyClickSequence(entry.sequence_id)
                {
                    AmountClick = entry.clicks,
                    Economy = entry.economy,
                };
        // The session count is absent from the record, so each load starts a new session.
        SessionLimit = 0;
    }

    public void Save(DataGame data)
    {
        var record = data.m2_lucky_click;
        record.daily_limit = DailyLimit;
        record.daily_limit_ftime = DailyLimitFtime;
        record.economy_ftime = EconomyFtime;
        record.lucky_click_id = LuckyClickId;
        record.clicks = ClickAmount;
        record.sequences = SavedSequences();
        data.m2_lucky_click = record;
    }

    // The rows handed out last; never written again, so a state that holds them keeps what it held.
    private List<DataLuckyClickSequence>? _savedSequences;

    // The sequences' rows, the list handed out last while no sequence changed: a save while the player rests makes
    // neither rows nor a list.
    private List<DataLuckyClickSequence> SavedSequences()
    {
        // Changed sequences get a new list, since rows already handed out must not be edited.
        if (_savedSequences is { } saved && Match(saved))
            return saved;
        var rows = new List<DataLuckyClickSequence>(Sequences.Count);
        foreach (var sequence in Sequences.Values)
            rows.Add(
                new DataLuckyClickSequence
                {
                    sequence_id = sequence.SequenceId,
                    clicks = sequence.AmountClick,
                    economy = LuckyClickMath.Round(sequence.Economy, 5),
                }
            );
        return _savedSequences = rows;
    }

    private bool Match(List<DataLuckyClickSequence> rows)
    {
        if (rows.Count != Sequences.Count)
            return false;
        var i = 0;
        foreach (var sequence in Sequences.Values)
        {
            // Rows are compared by position, in the dictionary's own order; a different order
            // merely causes a rebuild.
            var row = rows[i++];
            if (
                row.sequence_id != sequence.SequenceId
                || row.clicks != sequence.AmountClick
                || row.economy != LuckyClickMath.Round(sequence.Economy, 5)
            )
                return false;
        }
        return true;
    }
}
