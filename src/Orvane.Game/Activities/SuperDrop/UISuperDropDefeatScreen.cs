/*
 * Shows the texts of the defeat window by acting as its own view model. Injection supplies the
 * localization record, and FinishInjection copies it into the bindable properties.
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

/// <summary>The defeat window: the session's time ran out with a stage left.</summary>
public sealed class UISuperDropDefeatScreen : ModelHolder<UISuperDropDefeatScreen>, IViewModel, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ConfUISuperDropDefeatLocalization? _texts = null;

    public Property<string> TextTitle { get; } = new() { Value = "" };
    public Property<string> TextDescription { get; } = new() { Value = "" };
    public Property<string> TextFinished { get; } = new() { Value = "" };
    public Property<string> TextButton { get; } = new() { Value = "" };

    public void BeforeInjection() { }

    public void FinishInjection()
    {
        // A missing record, or a missing text in it, leaves an empty string, so the properties
        // never receive null here.
        TextTitle.Value = _texts?.title ?? "";
        TextDescription.Value = _texts?.description ?? "";
        TextFinished.Value = _texts?.finished ?? "";
        TextButton.Value = _texts?.button ?? "";
        // Set last, so the template binds to texts that are already filled.
        SetViewModel(this, false);
    }
}
