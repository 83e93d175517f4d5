/*
 * Keeps a running energy total for the current local day and a list of past daily totals, oldest
 * first. Load restores this state and must come before play is counted, since it replaces whatever
 * was gathered; Save writes it back. Spending enters through OnInventorySpend and AddEnergySpent,
 * while Update polls for a change of day. Both paths go through CheckNewDay, which closes the old
 * day, recomputes the average and sends it.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The energy the player spends per local day and its weighted average over recent days.</summary>
public interface IM2EnergyAnalytics
{
    float AvgDailyEnergySpendValue { get; }

    long TodayEnergySpendValue { get; }
}

/// <summary>
/// Counts energy spent per local day, keeps the totals of recent days with spending and reports their weighted
/// average once a day; without its configuration it counts nothing and the average stays 0.
/// </summary>
public class M2EnergyAnalytics : IM2EnergyAnalytics
{
    public const int CheckPeriodFrames = 100;

    private readonly ITimeProvider _time;
    private readonly Action<float> _sendDaily;
    private readonly ConfM2EnergyAnalytics? _conf;
    private readonly uint _stockEnergy;
    /// <summary>
    /// Equals the number of configured weights, since older days would have no weight to pair with;
    /// it stays 0 without a configuration.
    /// </summary>
    private readonly int _maxDays;
    private DataM2EnergyAnalytics _data = Fresh();

    public M2EnergyAnalytics(IConfigs configs, ITimeProvider time, Action<float> sendDaily, uint stockEnergy)
    {
        _time = time;
        _sendDaily = sendDaily;
        _stockEnergy = stockEnergy;
        _conf = configs.Find<ConfM2EnergyAnalytics>("@m2_energy_analytics");
        if (_conf is null)
            Log.Error("M2EnergyAnalytics: cant find config file");
        else
            _maxDays = _conf.weights.Count;
    }

    public float AvgDailyEnergySpendValue { get; private set; }

    public long TodayEnergySpendValue => _data.current_day_energy_spent;

    /// <summary>
    /// The configured item wins unless it is 0; then the id given to the constructor is used.
    /// </summary>
    public uint EnergyProtoId => _conf is { energy_item: not 0 } ? _conf.energy_item : _stockEnergy;

    private bool IsDeprecated => _conf is null;

    public void Load(DataGame data)
    {
        if (IsDeprecated)
            return;
        var row = data.m2_energy_analytics;
        if (row.energy_spent_history is null)
            _data = Fresh();
        else
        {
            _data = row;
            // Copies the list, so that later PushDay calls do not change the one that was loaded.
            _data.energy_spent_history = [.. row.energy_spent_history];
        }
        // Computed before the day check because CheckNewDay returns early when the saved day is
        // still today, which would leave the average at 0. If the day has changed, it is computed
        // again with the closed day included.
        AvgDailyEnergySpendValue = CalculateAverageEnergySpent();
        CheckNewDay();
    }

    public void Save(DataGame data)
    {
        // Without a configuration the saved row is left untouched, so a history stored earlier is
        // not overwritten with an empty one.
        if (IsDeprecated)
            return;
        var copy = _data;
        // The state's own empty list, as a state being filled has, takes the history; otherwise a new one does.
        var history = data.m2_energy_analytics.energy_spent_history is { Count: 0 } empty ? empty : [];
        history.AddRange(_data.energy_spent_history);
        copy.energy_spent_history = history;
        data.m2_energy_analytics = copy;
    }

    public void Update(long frameCount)
    {
        // Limits the clock reading to one frame in 100; spending that falls between two polls is
        // still dated correctly, as AddEnergySpent checks the day itself.
        if (frameCount % CheckPeriodFrames == 0)
            CheckNewDay();
    }

    public void OnInventorySpend(uint protoId, long diff)
    {
        if (!IsDeprecated && protoId == EnergyProtoId)
            AddEnergySpent(diff);
    }

    public void AddEnergySpent(long amount)
    {
        if (amount == 0)
            return;
        // Must run before the addition: the first spend after midnight would otherwise be added to
        // yesterday's total and pushed into the history with it.
        CheckNewDay();
        // The sign is dropped, so a change of -5 and one of 5 both count as 5 spent.
        _data.current_day_energy_spent += Math.Abs(amount);
    }

    /// <summary>
    /// Taken from the start of the local date, so every moment of one local day gives the same
    /// stamp and stamps can be compared as days.
    /// </summary>
    public long GetCurrentDayStamp() => (long)_time.CurrentTime.ToLocalTime().Date.ToStamp();

    public void CheckNewDay()
    {
        var today = GetCurrentDayStamp();
        // A clock set back gives a smaller stamp and changes nothing until the stored day has been
        // passed again.
        if (today < 1 || _data.current_day_stamp >= today)
            return;
        // A stamp of 0 means no day was started yet, so there is none to close, though the average
        // is still sent. After a gap only the stored day is pushed: 30 spent on Monday and a next
        // check on Thursday add one entry of 30, and nothing for the days between.
        if (_data.current_day_stamp > 0)
        {
            PushDay(_data.current_day_energy_spent);
            _data.current_day_energy_spent = 0;
        }
        _data.current_day_stamp = today;
        AvgDailyEnergySpendValue = CalculateAverageEnergySpent();
        SendDailyEvent();
    }

    private void SendDailyEvent() => _sendDaily(AvgDailyEnergySpendValue);

    /// <summary>A developer's report of the history and how the average came out of it.</summary>
    public string DebugInfo()
    {
        const string separator = "<color=cyan>━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━</color>";
        var text = new System.Text.StringBuilder();
        void Line(string label, object value) =>
            text.AppendLine(string.Format("<color=yellow>{0}</color> : <color=white>{1}</color>", label, value));
        text.AppendLine("<color=cyan><b>Energy Spend History // Debug Info</b></color>");
        text.AppendLine(separator);
        Line("Current Energy Spend", _data.current_day_energy_spent);
        Line("Current Day", CoreTimeExtensions.ToDateTimeUTC(_data.current_day_stamp).ToLocalTime());
        Line("AvgDailyEnergySpend", AvgDailyEnergySpendValue);
        var history = _data.energy_spent_history ?? [];
        Line("Days in history", history.Count);
        if (history.Count == 0)
            return text.ToString();
        text.AppendLine(separator);
        text.AppendLine("<color=yellow>Calculation by days (from older to newest):</color>");
        var weights = _conf?.weights ?? [];
        var k = Math.Min(history.Count, weights.Count);
        float sum = 0,
            total = 0;
        // Repeats the pairing of CalculateAverageEnergySpent to show each step, so a change to the
        // formula must be made in both places.
        for (var i = 0; i < k; i++)
        {
            float energy = history[history.Count - k + i];
            float weight = weights[weights.Count - k + i];
            sum += energy * weight;
            total += weight;
            text.AppendLine(
                string.Format(
                    "  [{0}] Energy [<color=white>{1}</color>] * Weight [<color=white>{2}</color>] = [<color=white>{3}</color>]  //  sum [<color=white>{4}</color>]",
                    i + 1,
                    energy,
                    weight,
                    energy * weight,
                    sum
                )
            );
        }
        text.AppendLine(separator);
        Line("Total weight", total);
        Line("Result", string.Format("{0} / {1} = {2}", sum, total, total > 0 ? sum / total : 0));
        return text.ToString();
    }

    public float CalculateAverageEnergySpent()
    {
        var history = _data.energy_spent_history;
        var weights = _conf?.weights ?? [];
        var k = Math.Min(history?.Count ?? 0, weights.Count);
        if (history is null || k <= 0)
            return 0;
        float sum = 0,
            total = 0;
        // Aligns both lists at their ends, so the newest day gets the last weight. With weights 1,
        // 2, 3 and history 10, 20, k is 2 and the result is (2 * 10 + 3 * 20) / 5 = 16.
        for (var i = 0; i < k; i++)
        {
            float w = weights[weights.Count - k + i];
            sum += w * history[history.Count - k + i];
            total += w;
        }
        return total > 0 ? sum / total : 0;
    }

    private void PushDay(long spent)
    {
        // Days without spending are not stored, so they neither lower the average nor push older
        // days out.
        if (spent < 1)
            return;
        var history = _data.energy_spent_history;
        history.Add(spent);
        // Drops the oldest entries from the front, keeping at most one day per weight.
        if (history.Count > _maxDays)
            history.RemoveRange(0, history.Count - _maxDays);
    }

    /// <summary>
    /// The list must not be null, because PushDay and Save use it without a check.
    /// </summary>
    private static DataM2EnergyAnalytics Fresh() => new() { energy_spent_history = [] };
}
