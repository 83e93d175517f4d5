/*
 * Turns the items that open orders ask for into odds for a stage's rewards. GetDemandData sums
 * demand per chain, GetItemWeightsData applies it to a stage's candidates, and GenerateRewards
 * draws from the result. ShowAsync and DebugInfo use the same two calculations, so what they show
 * follows the same weights as the draw. Demand is computed afresh by each caller and passed along,
 * which keeps one snapshot for the whole of a window or report. The Debug methods change the
 * event's stored data and flags directly, and do nothing while the event is inactive.
 */
using System.Text;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.ItemInfo;
using Orvane.Game.Tutorial;
using Orvane.Game.Windows;
using Orvane.Schema;

namespace Orvane.Game.Activities.SuperDrop;

/// <summary>
/// The draw of a stage's rewards: each candidate's weight is raised when its chain is in high demand among the open
/// orders; the possible-rewards window marks those candidates; the developer operations.
/// </summary>
public sealed partial class ActivitySuperDrop
{
    /// <summary>
    /// TutorialId returns this whenever the main window has no record or its record names tutorial
    /// 0, not only for a reset.
    /// </summary>
    private const uint ResetTutorialId = 74714449;
    private const string Separator = "<color=cyan>━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━</color>";

    /// <summary>How much the open orders ask of each chain, and the average over the chains asked for.</summary>
    public struct DemandData
    {
        /// <summary>
        /// Keyed by chain id. Id 0, which stands for no chain, is never a key.
        /// </summary>
        public Dictionary<uint, float> sequenceDemands;
        public float totalDemand;
        public int demandCount;
        /// <summary>
        /// Stays 0 when no order asks for a known chain, and GetItemWeightsData then leaves every
        /// weight as configured.
        /// </summary>
        public float averageDemand;
    }

    /// <summary>One candidate of a stage with its configured and its boosted weight.</summary>
    public struct ItemWeightData
    {
        public ProtoM2Item proto;
        /// <summary>
        /// Left at 0 when the item has no chain, and also when there is no demand at all, since the
        /// chain is then not looked up.
        /// </summary>
        public uint sequenceId;
        public float baseWeight;
        public float finalWeight;
    }

    /// <summary>The event's tutorial: the one its main window's record names, else the event's own.</summary>
    public uint TutorialId =>
        _activityWidnowsPart is { } windows
        && windows.TryGetConfig(EnumActivityUIKey.MAIN_UI, out var conf)
        && conf.tutorial != 0
            ? conf.tutorial
            : ResetTutorialId;

    /// <summary>
    /// Adds up task difficulty per chain over all open orders. With tasks of difficulty 3 and 5 in
    /// one chain and 2 in another, the chains hold 8 and 2, the total is 10, the count 2 and the
    /// average 5, so only the first is in high demand. Without an order generator, everything stays
    /// at zero.
    /// </summary>
    public DemandData GetDemandData()
    {
        var demand = new DemandData { sequenceDemands = [] };
        foreach (var order in _ordersPersistent.Generator?.PAZ ?? [])
        foreach (var task in order.Tasks)
        {
            // Tasks whose item belongs to no chain count neither toward the total nor toward the
            // average.
            if (_mergeRule?.GetSequence(task.Id) is not { Id: not 0 } sequence)
                continue;
            // The count rises only on a chain's first task, which makes the average one per chain
            // rather than per task.
            if (!demand.sequenceDemands.ContainsKey(sequence.Id))
            {
                demand.sequenceDemands[sequence.Id] = 0;
                demand.demandCount++;
            }
            demand.sequenceDemands[sequence.Id] += task.Difficulty;
            demand.totalDemand += task.Difficulty;
        }
        demand.averageDemand = demand.demandCount > 0 ? demand.totalDemand / demand.demandCount : 0;
        return demand;
    }

    // The items the open orders ask for, as the board marks them on its cells.
    private HashSet<uint> AskedItems() =>
        [.. (_ordersPersistent.Generator?.PAZ ?? []).SelectMany(order => order.Tasks).Select(task => task.Id)];

    /// <summary>
    /// Keeps the configured order but skips candidates whose item record is missing, so the result
    /// can be shorter than the stage's list and must not be matched to it by index.
    /// </summary>
    public List<ItemWeightData> GetItemWeightsData(ConfSuperDropStage stage, DemandData demand)
    {
        var weights = new List<ItemWeightData>(stage.possible_reward_items.Count);
        foreach (var candidate in stage.possible_reward_items)
        {
            if (_configs.Find<ProtoM2Item>(candidate.proto_id) is not { } proto)
                continue;
            var entry = new ItemWeightData
            {
                proto = proto,
                baseWeight = candidate.p,
                finalWeight = candidate.p,
            };
            if (demand.averageDemand > 0 && _mergeRule?.GetSequence(candidate.proto_id) is { } sequence)
            {
                entry.sequenceId = sequence.Id;
                // Demand must be strictly above the average. A single chain in demand equals its
                // own average and so gets no boost. With demand 8, average 5, a multiplier of 2
                // and base weight 10, the final weight is 8 / 5 * 2 * 10 = 32.
                if (
                    sequence.Id != 0
                    && demand.sequenceDemands.TryGetValue(sequence.Id, out var d)
                    && d > demand.averageDemand
                )
                    entry.finalWeight =
                        d / demand.averageDemand * Proto.high_demand_sequence_prob_mult * entry.baseWeight;
            }
            weights.Add(entry);
        }
        return weights;
    }

    /// <summary>
    /// Weights are worked out once and the list is not reduced between draws, so the same item can
    /// come up more than once.
    /// </summary>
    public List<ProtoM2Item> GenerateRewards(ConfSuperDropStage stage)
    {
        var weights = GetItemWeightsData(stage, GetDemandData());
        var list = weights.Select(w => new WeightedItem<ProtoM2Item>(w.proto, DrawWeight(w.finalWeight))).ToList();
        var rewards = new List<ProtoM2Item>();
        // The count check is needed because GetWeightedRandom cannot pick from an empty list; a
        // stage without usable candidates gives no rewards.
        for (var i = 0; i < stage.reward_items_count; i++)
            if (list.Count > 0)
                rewards.Add(GetWeightedRandom(list));
        return rewards;
    }

    // Two decimals of the configured weight, rounded half to even as the single-precision product falls.
    private static int DrawWeight(float weight) => (int)MathF.Round(weight * 100f, MidpointRounding.ToEven);

    /// <summary>An integer draw: the first item whose weight takes a number in [0, total) below zero, else the last.</summary>
    public static T GetWeightedRandom<T>(List<WeightedItem<T>> items)
    {
        // Summed in a checked context, so weights too large for an int throw instead of wrapping
        // to a wrong total.
        var total = 0;
        foreach (var item in items)
            total = checked(total + item.Weight);
        // Uses the current world's random source when there is one, and the shared one otherwise.
        // A total of 0 skips the draw.
        var r = total > 0 ? (World.Current?.Random.Range(0, total) ?? Random.Shared.Next(total)) : 0;
        foreach (var item in items)
        {
            // With weights 150 and 50 the total is 200: a draw of 149 falls to -1 and takes the
            // first item, while 150 falls to 0, then to -50, and takes the second.
            r -= item.Weight;
            if (r < 0)
                return item.Item;
        }
        // Reached when all weights are 0, as the number then never drops below zero. An empty list
        // throws here.
        return items[^1].Item;
    }

    /// <summary>
    /// The three bindable methods number the screens from 1 but pass a stage index counted from 0.
    /// </summary>
    [UIKit.Mvvm.BindableMethod]
    public void ShowPossibleRewardsScreen1() => ShowAsync(0).Forget();

    [UIKit.Mvvm.BindableMethod]
    public void ShowPossibleRewardsScreen2() => ShowAsync(1).Forget();

    [UIKit.Mvvm.BindableMethod]
    public void ShowPossibleRewardsScreen3() => ShowAsync(2).Forget();

    /// <summary>Every candidate of a stage, the ones the orders favour marked as a higher chance.</summary>
    public async Task ShowAsync(int stageIndex)
    {
        if (IsInactive)
            return;
        var window = await UIFromConfWindow<UISuperDropPossibleRewardsScreen>.OpenAsync(
            _factory,
            Proto.possible_rewards_window,
            [Activity]
        );
        if (
            window?.Visuals?.GetComponentInChildren<UISuperDropPossibleRewardsScreen>() is not { } screen
            || _confSuperDropStagesVariant is not { stages.Count: > 0 } variant
        )
            return;
        // Read after the window has opened, so the marks reflect the orders as they stand then,
        // not at the moment of the tap.
        var demand = GetDemandData();
        var asked = AskedItems();
        // The check above guarantees at least one stage, which Clamp needs for a valid range. With
        // two stages, index 2 shows the stage at index 1.
        var stage = variant.stages[Math.Clamp(stageIndex, 0, variant.stages.Count - 1)];
        var rows = new List<UIM2ItemViewModel>();
        foreach (var entry in GetItemWeightsData(stage, demand))
        {
            var row = new UIM2ItemViewModel(null, (_, _) => { });
            var state = UIM2ItemViewModelState.Begin().SetIdentify() with { AdditionalInfo = true, Arrow1 = false };
            // Repeats the boost condition of GetItemWeightsData. Change both together, or the mark
            // will disagree with the odds.
            if (
                entry.sequenceId != 0
                && demand.sequenceDemands.TryGetValue(entry.sequenceId, out var d)
                && d > demand.averageDemand
            )
                state = state.SetHigherChance();
            row.EnterState(entry.proto, state);
            // Matches the exact item an order asks for, whereas the higher-chance mark goes by the
            // whole chain.
            row.Requested.Value = asked.Contains(entry.proto.id);
            rows.Add(row);
        }
        screen.Setup(rows, stageIndex, GetStageTitle(stageIndex), GetStageSprite(stageIndex));
    }

    public void DebugForceActivate()
    {
        if (!IsInactive)
            _isForcedActivation = true;
    }

    public void DebugSetPoints(int points) { }

    public void DebugAddPoints(long value)
    {
        if (!IsInactive)
            AddPoints(value);
    }

    public void DebugResetProgress()
    {
        if (IsInactive)
            return;
        _data.total_points = 0;
        _data.applied_points = 0;
        _data.current_stage_index = 0;
        // The stage index is held both in the stored data and in this property, so a reset must
        // set both.
        CurrentStageIndex.Value = 0;
        SetPoints(0);
        FillProgressParams();
    }

    public void DebugActivation()
    {
        if (IsInactive)
            return;
        // Overwrites the energy count with the segment's threshold rather than adding to it, so
        // that TryActivate finds that requirement met. Without a segment the count becomes 0.
        _data.energy_spent = (long)(_currentSegment?.run_after_energy_spent ?? 0);
        TryActivate();
    }

    /// <summary>
    /// Closes an open hour now, as if its time had run out: the timer beside the board stops, and the board shows the
    /// hour's end in victory or defeat. An hour not yet open is left alone.
    /// </summary>
    public void DebugEndSession()
    {
        if (IsInactive || Activity.State != EnumActivityState.ACTIVE)
            return;
        // Taking the smaller stamp means a finish already past is kept, and a repeated call cannot
        // move it later.
        _data.session_finish_stamp = Math.Min(_data.session_finish_stamp, _time.CurrentTimeStamp);
        SessionFinishStamp.Value = _data.session_finish_stamp;
    }

    /// <summary>The claim's presentation of a stage, without granting or claiming anything.</summary>
    public void DebugRewardWindow(int stage)
    {
        // The stage index is not clamped here, so it must lie within the variant's list.
        if (IsInactive || _confSuperDropStagesVariant is not { } variant)
            return;
        GenerateRewards(variant.stages[stage]);
        var sequencer = new UIKit.Popups.UIWaitSequencer();
        // Both steps are queued before playback starts: first the reward window, then the drop
        // presentation.
        sequencer.Submit(RewardWindow(stage).ShowSequence(null));
        sequencer.Submit(new UIKit.Popups.Steps.UIStepTaskAction(() => DropPresentation(stage)));
        sequencer.StartPlayback(null);
    }

    public void DebugResetTutorial()
    {
        if (!IsInactive)
            _factory.Find<TutorialManager>()?.SetState(TutorialId, EnumTutorialState.Inactive);
    }

    public string DebugInfo()
    {
        var text = new StringBuilder();
        text.AppendLine("<color=cyan><b>Super Drop // Smart Drop Debug Info</b></color>");
        text.AppendLine(Separator);
        if (_confSuperDropStagesVariant is not { } variant)
        {
            text.AppendLine("<color=red>Stages variant config is null.</color>");
            return text.ToString();
        }
        var demand = GetDemandData();
        Line(text, "Total Demand", demand.totalDemand.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Line(text, "Sequences Count", demand.demandCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Line(text, "Average Demand", string.Format("{0:F2}", demand.averageDemand));
        Line(text, "High Demand Multiplier", Proto.high_demand_sequence_prob_mult.ToString());
        if (demand.demandCount > 0)
        {
            text.AppendLine(Separator);
            text.AppendLine("<color=yellow>Sequence Demands:</color>");
            // Green marks the chains that pass the boost test. The coefficient is demand over
            // average, before the configured multiplier: 8 against 5 prints 1.60.
            foreach (var (id, value) in demand.sequenceDemands)
                text.AppendLine(
                    value > demand.averageDemand
                        ? string.Format(
                            "  {0}: <color=green>{1}</color> (coeff: {2:F2})",
                            Name(id),
                            value,
                            demand.averageDemand > 0 ? value / demand.averageDemand : 0
                        )
                        : string.Format("  {0}: <color=white>{1}</color>", Name(id), value)
                );
        }
        text.AppendLine(Separator);
        text.AppendLine("<color=yellow>Probabilities by Stage:</color>");
        foreach (var stage in variant.stages)
        {
            text.AppendLine(
                string.Format("<color=orange>► Stage {0} ({1})</color>", stage.stage_id, stage.plane_grade)
            );
            var weights = GetItemWeightsData(stage, demand);
            // Sums the rounded integer weights that the draw itself uses, so the printed chances
            // match it. Final weights 32 and 8 become 3200 and 800, giving 80% and 20%. The cast
            // to float keeps the later division from truncating to whole numbers.
            var sum = (float)weights.Sum(w => DrawWeight(w.finalWeight));
            foreach (var w in weights)
                text.AppendLine(
                    string.Format(
                        "  {0} [{1}] -> Base: {2} | Final: {3:F2} | Prob: {4:F1}% {5}",
                        w.proto.strid.Replace("@m2/items/", ""),
                        w.sequenceId == 0 ? "-" : Name(w.sequenceId),
                        w.baseWeight,
                        w.finalWeight,
                        sum > 0 ? DrawWeight(w.finalWeight) / sum * 100 : 0,
                        DrawWeight(w.baseWeight) < DrawWeight(w.finalWeight) ? "<color=green>↑</color>" : ""
                    )
                );
        }
        return text.ToString();
    }

    private static void Line(StringBuilder text, string label, string value) =>
        text.AppendLine(string.Format("<color=yellow>{0}</color> : <color=white>{1}</color>", label, value));

    /// <summary>
    /// Falls back to the bare number when no record has this id, so the report still prints a line
    /// for that chain.
    /// </summary>
    private string Name(uint id) =>
        _configs.Find<ConfBase>(id) is { } record
            ? record.strid.Replace("@m2/items/", "")
            : id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
