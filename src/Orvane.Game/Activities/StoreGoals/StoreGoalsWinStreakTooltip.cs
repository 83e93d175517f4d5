/*
 * Carries three texts from a tooltip record to bindable properties: SetData checks the content's
 * type, then copies each string into the property of the same name.
 */
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.Activities.StoreGoals;

/// <summary>The win-streak tooltip of the store goals.</summary>
public sealed record StoreGoalsWinStreakTooltip(string Description1, string Description2, string Description3)
    : INewTooltipContent;

/// <summary>Shows a win-streak tooltip; other contents leave it as it was.</summary>
public sealed class StoreGoalsWinStreakTooltipBehaviour
    : NewTooltipContentModelBehaviour<StoreGoalsWinStreakTooltipBehaviour>
{
    public Property<string> Description1 { get; } = new();
    public Property<string> Description2 { get; } = new();
    public Property<string> Description3 { get; } = new();

    public override void SetData(INewTooltipContent? data)
    {
        // Null fails this test as well, so clearing the content keeps the earlier texts and does
        // not blank them.
        if (data is not StoreGoalsWinStreakTooltip content)
            return;
        Description1.Value = content.Description1;
        Description2.Value = content.Description2;
        Description3.Value = content.Description3;
    }
}
