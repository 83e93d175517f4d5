using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Ads.Yandex;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Ads.TestForms;

/// <summary>
/// The test form of the ad network for a developer run on the desktop: its loader answers each load a moment later
/// with a test ad, and the ad shows a sheet marked as a test, where the player watches it to its reward or skips it.
/// The game's own rewarded-video format, load queue and placements run over it as they do over the phone's network.
/// </summary>
public sealed class TestYandexAdsPlatform(IFactory factory) : IYandexAdsPlatform
{
    /// <summary>The frames a test ad takes to load, as a network's answer would.</summary>
    public const int LoadFrames = 10;

    public bool UserConsent { get; private set; }

    public bool LocationTracking { get; private set; }

    /// <summary>What each ad unit was asked and answered, in the order the units were first asked for.</summary>
    public List<TestAdUnitRecord> Units { get; } = [];

    public RewardedAdLoader CreateRewardedAdLoader() => new Loader(factory, this);

    /// <summary>The record of one ad unit, made the first time it is asked for.</summary>
    public TestAdUnitRecord Unit(string adUnitId)
    {
        var unit = Units.Find(u => u.AdUnitId == adUnitId);
        if (unit is null)
        {
            unit = new TestAdUnitRecord(adUnitId);
            Units.Add(unit);
        }
        return unit;
    }

    public void SetUserConsent(bool consent) => UserConsent = consent;

    public void SetLocationTracking(bool enabled) => LocationTracking = enabled;

    public void ShowDebugPanel() => UITestAdDebugPanel.OpenAsync(factory, this).Forget();

    private sealed class Loader(IFactory factory, TestYandexAdsPlatform platform) : RewardedAdLoader
    {
        private int _generation;

        public override void LoadAd(
            AdRequest request,
            Action<RewardedAd> onLoaded,
            Action<AdFailedToLoadEventArgs> onFailed
        )
        {
            var generation = _generation;
            platform.Unit(request.AdUnitId ?? "").Loads++;
            AnswerLater(request, generation, onLoaded).Forget();
        }

        public override void CancelLoading() => _generation++;

        private async Task AnswerLater(AdRequest request, int generation, Action<RewardedAd> onLoaded)
        {
            await Frames.Wait(LoadFrames);
            if (generation != _generation)
                return;
            var unit = platform.Unit(request.AdUnitId ?? "");
            unit.Loaded++;
            onLoaded(new TestRewardedAd(factory, unit.AdUnitId, unit));
        }
    }
}

/// <summary>A loaded test ad: shown once on its sheet, then destroyed.</summary>
public sealed class TestRewardedAd(IFactory factory, string adUnitId, TestAdUnitRecord? unit = null) : RewardedAd
{
    public const string WindowPath = "@windows/test_ad";

    private bool _destroyed;

    public string AdUnitId => adUnitId;

    public override AdInfo GetInfo() => new(adUnitId);

    public override void Show()
    {
        if (_destroyed)
        {
            RaiseFailedToShow(new AdFailureEventArgs("The test ad was destroyed."));
            return;
        }
        ShowAsync().Forget();
    }

    public override void Destroy() => _destroyed = true;

    // The first test ad waits on the player's answer to the consent question.
    private async Task ShowAsync()
    {
        await factory.Get<TestAdConsent>().AskOnce();
        var window = await UIFromConfWindow<UITestAdSheet>.OpenAsync(
            factory,
            factory.Get<IConfigs>().Find<ConfUIWindow>(WindowPath),
            [this]
        );
        if (window is null)
            RaiseFailedToShow(new AdFailureEventArgs("The test ad's sheet could not open."));
    }

    /// <summary>The sheet's answer: a watched ad tells its impression and its reward, and either way it is dismissed.</summary>
    public void Finish(bool watched)
    {
        if (unit is not null)
        {
            unit.Shown++;
            if (watched)
                unit.Watched++;
        }
        if (watched)
        {
            RaiseImpression(
                new ImpressionData(
                    "{\"adType\":\"rewarded\",\"currency\":\"RUB\",\"revenue\":\"0\",\"network\":{\"name\":\"test\"}}"
                )
            );
            RaiseRewarded(new Reward(1, "test"));
        }
        RaiseDismissed();
    }
}

/// <summary>The sheet of a test ad, marked as a test: watch it to its reward, or skip it.</summary>
public sealed class UITestAdSheet : UITestSheet<UITestAdSheet>
{
    [Inject, NotCopied]
    private ConfUITestAdLocalization _texts = null!;

    [Inject, NotCopied]
    private TestRewardedAd _ad = null!;

    [NotCopied]
    private bool _answered;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextNote { get; } = new();
    public Property<string> TextWatch { get; } = new();
    public Property<string> TextSkip { get; } = new();
    public Property<string> TextConsent { get; } = new();

    protected override string TestMark => _texts.test_mark;

    // Closing the sheet by the back button is skipping the ad.
    protected override void OnClosed(UIWindowBase self) => Answer(false);

    protected override void ShowTexts()
    {
        TextTitle.Value = _texts.title;
        TextNote.Value = _texts.note;
        TextWatch.Value = _texts.watch;
        TextSkip.Value = _texts.skip;
        TextConsent.Value = TestAdConsent.Answer == true ? _texts.chosen_for_player : _texts.not_chosen_for_player;
    }

    [BindableMethod]
    public void OnWatch()
    {
        Answer(true);
        CloseSheet();
    }

    [BindableMethod]
    public void OnSkip()
    {
        Answer(false);
        CloseSheet();
    }

    private void Answer(bool watched)
    {
        if (_answered)
            return;
        _answered = true;
        _ad.Finish(watched);
    }
}
