/*
 * Fills the closing window once, from the part given to Open and the injected texts. OnStarted
 * reads the outcome, picks the matching final text and description, and only then sets the view
 * model. Both injected fields may be null, in which case the window shows empty texts.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.LuckyRiver;

/// <summary>The window that closes the river: won or out of time, with the texts of that outcome.</summary>
public sealed class UILuckyRiverFinishScreen : ModelHolder<UILuckyRiverFinishScreen>, IViewModel, IInjectionTarget
{
    public const string WindowPath = "@liveops/lucky_river/windows/finish";

    [InjectOptional, NotCopied]
    private ConfUILuckyRiverFinishLocalization? _localization = null;

    [InjectOptional, NotCopied]
    private ActivityLuckyRiver? _activityLuckyRiver = null;

    public Property<string> TextTitle { get; } = new() { Value = "" };
    public Property<string> TextFinal { get; } = new() { Value = "" };
    public Property<string> TextDescription { get; } = new() { Value = "" };
    public Property<string> TextContinue { get; } = new() { Value = "" };
    public Property<string> TextComplete { get; } = new() { Value = "" };

    /// <summary>True when the river was won: the window shows its winning face.</summary>
    public Property<bool> IsWin { get; } = new();

    public void BeforeInjection() { }

    public void FinishInjection() { }

    /// <summary>
    /// The part travels with the window request, because OnStarted needs it to tell a win from a
    /// loss.
    /// </summary>
    public static Task<UIFromConfWindow<UILuckyRiverFinishScreen>?> Open(IFactory factory, ActivityLuckyRiver part) =>
        UIFromConfWindow<UILuckyRiverFinishScreen>.OpenAsync(
            factory,
            factory.Get<IConfigs>().Find<ConfUIWindow>(WindowPath),
            [part]
        );

    protected override void OnStarted()
    {
        // Without a part the window shows the run as not won.
        var won = _activityLuckyRiver?.IsWin ?? false;
        var loc = _localization;
        IsWin.Value = won;
        TextTitle.Value = loc?.title ?? "";
        // The fallback stands outside the choice, so it covers both a missing localization and a
        // missing text: a win reads complete, a loss reads finish, and a null from either becomes
        // an empty string.
        TextFinal.Value = (won ? loc?.complete : loc?.finish) ?? "";
        TextDescription.Value = (won ? loc?.complete_description : loc?.finish_description) ?? "";
        TextContinue.Value = loc?.continue_btn ?? "";
        TextComplete.Value = _activityLuckyRiver?.CompletedEventTimerText.Value ?? "";
        SetViewModel(this, false);
    }
}
