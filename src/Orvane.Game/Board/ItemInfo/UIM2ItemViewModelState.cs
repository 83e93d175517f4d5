/*
 * Carries the marks of one item view as an immutable value that UIM2ItemViewModel.EnterState
 * copies into its properties. The Set methods can be chained from Begin and closed with Enter;
 * each returns a changed copy, so a discarded result loses the change.
 */
namespace Orvane.Game.Board.ItemInfo;

/// <summary>The marks of one item view in the item info window: known or not, chance, counter, arrows and labels.</summary>
public readonly record struct UIM2ItemViewModelState(
    bool Identified,
    int Probabilities,
    uint Counter,
    bool Selected,
    bool IsNew,
    bool Arrow1,
    bool Arrow2,
    bool IsMax,
    bool Info,
    bool HigherChance,
    bool AdditionalInfo
)
{
    /// <summary>
    /// A default value has each mark off; only the arrow to the next item starts on, until SetLast
    /// removes it.
    /// </summary>
    public static UIM2ItemViewModelState Begin() => new UIM2ItemViewModelState() with { Arrow1 = true };

    public UIM2ItemViewModelState SetIdentify() => this with { Identified = true };

    public UIM2ItemViewModelState SetSelect() => this with { Selected = true };

    public UIM2ItemViewModelState SetLast() => this with { Arrow1 = false };

    public UIM2ItemViewModelState SetNew() => this with { IsNew = true };

    public UIM2ItemViewModelState SetMax() => this with { IsMax = true };

    public UIM2ItemViewModelState SetCounter(uint counter) => this with { Counter = counter };

    public UIM2ItemViewModelState SetProbabilities(int percent) => this with { Probabilities = percent };

    public UIM2ItemViewModelState SetHigherChance() => this with { HigherChance = true };

    public void Enter(UIM2ItemViewModel view, Orvane.Schema.ProtoM2Item proto) => view.EnterState(proto, this);
}
