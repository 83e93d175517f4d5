/*
 * Turns the flags of one state record into the bindable properties of a single item view and
 * reports its taps back. UIM2ItemInfoScreen builds one per row entry, calls EnterState and then
 * adds it to the row; UIM2ItemViewHolder binds it to a cell and forwards the tap. The view model
 * decides nothing about the tap itself: the callback receives the prototype with its identified
 * flag and chooses what follows.
 */
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.ItemInfo;

/// <summary>One item view of the item info window: its picture when known, its marks, and a tap that shows it.</summary>
public sealed class UIM2ItemViewModel(ConfUIM2ItemInfoLocalization? texts, Action<ProtoM2Item, bool> onTap) : IViewModel
{
    public Property<string> Icon { get; } = new() { Value = "" };
    public Property<string> BlockIcon { get; } = new() { Value = "" };
    public Property<string> ProbabilitiesText { get; } = new() { Value = "" };
    public Property<string> CounterText { get; } = new() { Value = "" };
    public Property<string> NewText { get; } = new() { Value = "" };
    public Property<bool> ShowSelected { get; } = new();
    public Property<bool> ShowCurrent { get; } = new();
    public Property<bool> ShowNew { get; } = new();
    public Property<bool> ShowProbabilities { get; } = new();
    public Property<bool> ShowCounter { get; } = new();
    public Property<bool> ShowArrow1 { get; } = new();
    public Property<bool> ShowArrow2 { get; } = new();
    public Property<bool> ShowMax { get; } = new();
    public Property<bool> ShowInfo { get; } = new();
    public Property<bool> Identified { get; } = new();
    public Property<bool> HigherChance { get; } = new();
    public Property<bool> AdditionalInfo { get; } = new();
    public Property<bool> RequiresEnergyToUse { get; } = new();

    /// <summary>An open order asks for this very item, marked as the board marks such an item.</summary>
    public Property<bool> Requested { get; } = new();

    /// <summary>The unknown-item mark, shown while the picture is hidden.</summary>
    public Property<bool> Unknown { get; } = new();

    public ProtoM2Item? Proto { get; private set; }

    /// <summary>
    /// Overwrites each flag and text from the given state, so a second call leaves nothing from the
    /// first except Requested, which is not touched here.
    /// </summary>
    public void EnterState(ProtoM2Item proto, UIM2ItemViewModelState state)
    {
        Proto = proto;
        // The energy mark needs a known item whose tap spawns at a cost above zero; an unknown
        // item does not give that away.
        RequiresEnergyToUse.Value =
            state.Identified && proto.click_single_spec is ConfM2SpawnerBehaviour { spawn_cost.amount: > 0 };
        Identified.Value = state.Identified;
        Unknown.Value = !state.Identified;
        ShowSelected.Value = state.Selected;
        ShowCurrent.Value = state.Selected && state.Identified;
        ShowNew.Value = state.IsNew;
        // A chance of 0 hides the label, though its text still becomes "0%"; a counter of 0 is
        // hidden the same way.
        ShowProbabilities.Value = state.Probabilities > 0;
        ShowCounter.Value = state.Counter != 0;
        ShowArrow1.Value = state.Arrow1;
        AdditionalInfo.Value = state.AdditionalInfo && state.Identified;
        ShowArrow2.Value = state.Arrow2;
        ProbabilitiesText.Value = state.Probabilities + "%";
        CounterText.Value = state.Counter.ToString();
        ShowInfo.Value = state.Identified && state.Info;
        ShowMax.Value = state.IsMax;
        HigherChance.Value = state.HigherChance;
        NewText.Value = texts?.new_label ?? "";
        // An unknown item gets no icon name, so its picture cannot leak through the binding.
        Icon.Value = state.Identified ? proto.EnsureIcon(0) : "";
    }

    public void Action_ShowInfo()
    {
        // Before EnterState there is no prototype to report, so a tap does nothing.
        if (Proto is not null)
            onTap(Proto, Identified.Value);
    }
}
