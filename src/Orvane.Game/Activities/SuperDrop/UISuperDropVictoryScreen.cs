/*
 * Copies the victory window's four texts from its localization config into bindable properties
 * when injection finishes, then sets the object as its own view model.
 */
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.ItemInfo;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.SuperDrop;

/// <summary>The victory window: every stage of the event was claimed.</summary>
public sealed class UISuperDropVictoryScreen : ModelHolder<UISuperDropVictoryScreen>, IViewModel, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ConfUISuperDropVictoryLocalization? _texts = null;

    public Property<string> TextTitle { get; } = new() { Value = "" };
    public Property<string> TextDescription { get; } = new() { Value = "" };
    public Property<string> TextFinished { get; } = new() { Value = "" };
    public Property<string> TextButton { get; } = new() { Value = "" };

    public void BeforeInjection() { }

    public void FinishInjection()
    {
        // A missing config and a null text within it both end as an empty string, so these four
        // never receive null.
        TextTitle.Value = _texts?.title ?? "";
        TextDescription.Value = _texts?.description ?? "";
        TextFinished.Value = _texts?.finished ?? "";
        TextButton.Value = _texts?.button ?? "";
        // Set last, so the view model already carries its texts when it is handed over.
        SetViewModel(this, false);
    }
}
