using System.Text;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Ads.TestForms;

/// <summary>What the test form of the ad network was asked for one ad unit, and what it answered.</summary>
public sealed class TestAdUnitRecord(string adUnitId)
{
    public string AdUnitId { get; } = adUnitId;
    public int Loads { get; set; }
    public int Loaded { get; set; }
    public int Shown { get; set; }
    public int Watched { get; set; }
}

/// <summary>
/// The test form's debug panel, where a phone shows the ad network's own: the privacy switches as the game passed
/// them, and each ad unit's loads, shows and rewards since the game started.
/// </summary>
public sealed class UITestAdDebugPanel : ModelHolder<UITestAdDebugPanel>, IViewModel, IInjectionTarget, IUISelf
{
    public const string WindowPath = "@windows/test_ad_debug";

    [Inject, NotCopied]
    private ConfUITestAdDebugLocalization _texts = null!;

    [Inject, NotCopied]
    private TestYandexAdsPlatform _platform = null!;

    [NotCopied]
    private UIWindowBase? _self;

    public Property<string> TextMark { get; } = new();
    public Property<string> TextTitle { get; } = new();
    public Property<string> TextSwitches { get; } = new();
    public Property<string> TextUnits { get; } = new();
    public Property<string> TextClose { get; } = new();

    public static Task<UIFromConfWindow<UITestAdDebugPanel>?> OpenAsync(
        IFactory factory,
        TestYandexAdsPlatform platform
    ) =>
        UIFromConfWindow<UITestAdDebugPanel>.OpenAsync(
            factory,
            factory.Get<IConfigs>().Find<ConfUIWindow>(WindowPath),
            [platform]
        );

    public void BeforeInjection() { }

    public void FinishInjection() { }

    public void BindSelf(UIWindowBase self) => _self = self;

    protected override void OnStarted()
    {
        TextMark.Value = _texts.test_mark;
        TextTitle.Value = _texts.title;
        TextClose.Value = _texts.close;
        TextSwitches.Value = Switches(_texts, _platform);
        TextUnits.Value = Units(_texts, _platform);
        SetViewModel(this, false);
    }

    /// <summary>The two privacy switches, one to a line.</summary>
    public static string Switches(ConfUITestAdDebugLocalization texts, TestYandexAdsPlatform platform) =>
        string.Format(texts.consent, platform.UserConsent ? texts.on : texts.off)
        + "\n"
        + string.Format(texts.location, platform.LocationTracking ? texts.on : texts.off);

    /// <summary>One line for each ad unit asked for, or a line that says none was.</summary>
    public static string Units(ConfUITestAdDebugLocalization texts, TestYandexAdsPlatform platform)
    {
        if (platform.Units.Count == 0)
            return texts.no_units;
        var lines = new StringBuilder();
        foreach (var unit in platform.Units)
        {
            if (lines.Length > 0)
                lines.Append('\n');
            lines.Append(string.Format(texts.unit, unit.AdUnitId, unit.Loads, unit.Loaded, unit.Shown, unit.Watched));
        }
        return lines.ToString();
    }

    [BindableMethod]
    public void OnClose() => _self?.Close();
}
