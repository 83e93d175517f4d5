using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Agreement;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Ads.TestForms;

/// <summary>
/// The test form's consent to ads chosen for the player: asked once, on a sheet marked as a test, before the first
/// test ad is shown; the answer is kept in the data folder's preferences and handed to the ad network's privacy
/// switches at once and at every later start. A sheet that cannot open asks nothing and gives no consent.
/// </summary>
public sealed class TestAdConsent(IFactory factory)
{
    public const string WindowPath = "@windows/test_ad_consent";
    public const string AnswerKey = "TestAds_Consent";

    private Task<bool>? _asking;

    /// <summary>The player's answer, or null before the question was answered.</summary>
    public static bool? Answer => Prefs.Store.HasKey(AnswerKey) ? Prefs.Store.GetInt(AnswerKey, 0) > 0 : null;

    /// <summary>The kept answer, else the player's answer on the sheet; one sheet however many ads wait on it.</summary>
    public Task<bool> AskOnce() => Answer is { } known ? Task.FromResult(known) : _asking ??= Ask();

    /// <summary>Hands a kept answer to the ad network, as a start does.</summary>
    public void ApplyKept()
    {
        // The switches exist only where the ad service runs its network.
        if (Answer is { } known && factory.Get<IGdprConsent>() is { } consent)
            consent.ApplyConsent(known);
    }

    private async Task<bool> Ask()
    {
        var answered = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var window = await UIFromConfWindow<UITestAdConsentSheet>.OpenAsync(
            factory,
            factory.Get<IConfigs>().Find<ConfUIWindow>(WindowPath),
            [answered]
        );
        if (window is null)
        {
            _asking = null;
            return false;
        }
        var consent = await answered.Task;
        Prefs.Store.SetInt(AnswerKey, consent ? 1 : 0);
        ApplyKept();
        return consent;
    }
}

/// <summary>The consent sheet: allow ads chosen for the player, or refuse them; closing it refuses.</summary>
public sealed class UITestAdConsentSheet : UITestSheet<UITestAdConsentSheet>
{
    [Inject, NotCopied]
    private ConfUITestAdConsentLocalization _texts = null!;

    [Inject, NotCopied]
    private TaskCompletionSource<bool> _answer = null!;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextQuestion { get; } = new();
    public Property<string> TextAllow { get; } = new();
    public Property<string> TextRefuse { get; } = new();

    protected override string TestMark => _texts.test_mark;

    protected override void OnClosed(UIWindowBase self) => _answer.TrySetResult(false);

    protected override void ShowTexts()
    {
        TextTitle.Value = _texts.title;
        TextQuestion.Value = _texts.question;
        TextAllow.Value = _texts.allow;
        TextRefuse.Value = _texts.refuse;
    }

    [BindableMethod]
    public void OnAllow()
    {
        _answer.TrySetResult(true);
        CloseSheet();
    }

    [BindableMethod]
    public void OnRefuse()
    {
        _answer.TrySetResult(false);
        CloseSheet();
    }
}
