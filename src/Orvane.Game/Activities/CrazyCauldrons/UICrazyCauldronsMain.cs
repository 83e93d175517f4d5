/*
 * Fills the cauldrons' main and rules windows, and holds in CauldronLevels the display state that
 * the unlock window uses as well. Each window reads its texts and values once, in OnStarted, and
 * hands itself over as view model last, when they are in place. CauldronLevels copies scores,
 * fills and flags out of the activity part when ShowScore or ShowNow is called; it doesn't listen
 * to the part, so a later score shows only after another call. The one thing that follows by
 * itself is the froth, which is tied to the fills.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.Activities.CrazyCauldrons;

/// <summary>The cauldrons' main window: the three cauldrons with their thresholds and fill, the score, the prizes.</summary>
public sealed class UICrazyCauldronsMain : ModelHolder<UICrazyCauldronsMain>, IViewModel, IInjectionTarget
{
    [Inject, NotCopied]
    private IFactory _factory = null!;

    [InjectOptional, NotCopied]
    private ConfUICrazyCauldronsMainUILocalization? _localization = null;

    [InjectOptional, NotCopied]
    private IActivity? _activity = null;

    [InjectOptional, NotCopied]
    private ActivityCrazyCauldronsPart? _crazyCauldronsPart = null;

    /// <summary>
    /// Makes a repeated OnStarted return at once, so texts, levels and tooltips are set a single
    /// time for each window.
    /// </summary>
    [NotCopied]
    private bool _started;

    public Property<string> Title { get; } = new() { Value = "" };
    public Property<string> Description { get; } = new() { Value = "" };
    public Property<string> ButtonText { get; } = new() { Value = "" };
    public CauldronLevels Levels { get; } = new();
    public Property<INewTooltipContent?> Tooltip1 { get; } = new();
    public Property<INewTooltipContent?> Tooltip2 { get; } = new();
    public Property<INewTooltipContent?> Tooltip3 { get; } = new();

    /// <summary>
    /// These properties are the very objects held by Levels under flat names, so a write through
    /// Levels reaches whoever listens here.
    /// </summary>
    public Property<long> Score => Levels.Score;
    public Property<ulong> CheckPoint1 => Levels.CheckPoint1;
    public Property<ulong> CheckPoint2 => Levels.CheckPoint2;
    public Property<ulong> CheckPoint3 => Levels.CheckPoint3;
    public Property<float> Progress1 => Levels.Progress1;
    public Property<float> Progress2 => Levels.Progress2;
    public Property<float> Progress3 => Levels.Progress3;
    public Property<bool> IsOpen1 => Levels.IsOpen1;
    public Property<bool> IsOpen2 => Levels.IsOpen2;
    public Property<bool> IsOpen3 => Levels.IsOpen3;
    public Property<bool> IsCurrent1 => Levels.IsCurrent1;
    public Property<bool> IsCurrent2 => Levels.IsCurrent2;
    public Property<bool> IsCurrent3 => Levels.IsCurrent3;
    public Property<Vector2> Froth1 => Levels.Froth1;
    public Property<Vector2> Froth2 => Levels.Froth2;
    public Property<Vector2> Froth3 => Levels.Froth3;

    public void BeforeInjection() { }

    /// <summary>
    /// An injected part wins; otherwise it is looked up on the activity. With neither, the part
    /// stays null, and the window shows its texts without levels or tooltips.
    /// </summary>
    public void FinishInjection() =>
        _crazyCauldronsPart ??= _activity?.FindImplementation<ActivityCrazyCauldronsPart>();

    protected override void OnStarted()
    {
        if (_started)
            return;
        _started = true;
        Title.Value = _localization?.title ?? "";
        Description.Value = _localization?.description ?? "";
        ButtonText.Value = _localization?.btn_continue ?? "";
        if (_crazyCauldronsPart is { } part)
        {
            Levels.ShowNow(part);
            Tooltip1.Value = Tooltip(part, 1, _localization?.tooltip_description_1);
            Tooltip2.Value = Tooltip(part, 2, _localization?.tooltip_description_2);
            Tooltip3.Value = Tooltip(part, 3, _localization?.tooltip_description_3);
        }
        // Runs even when no part was found, so the texts still reach the view.
        SetViewModel(this, false);
    }

    [BindableMethod]
    public void OnInfo()
    {
        // The window to open is named by the part's record, so without a part the tap does
        // nothing.
        if (_crazyCauldronsPart is not { } part)
            return;
        // The activity and its parts go along as arguments for the new window. The opening isn't
        // awaited, so the click returns at once.
        UIFromConfWindow<UICrazyCauldronsInfo>
            .OpenAsync(
                _factory,
                _factory.Get<IConfigs>().Find<ConfUIWindow>(part.Proto.info_window),
                [part.Activity, .. part.Activity.Parts]
            )
            .Forget();
    }

    /// <summary>
    /// The prize list is empty, which turns HasPrizes off in the tooltip. The level is also the
    /// index into the titles: cauldron 1 takes entry 1, not entry 0.
    /// </summary>
    private static CrazyCauldronsRewardTooltip Tooltip(ActivityCrazyCauldronsPart part, int level, string? text) =>
        new(TitleOf(part, level), text ?? "", []);

    /// <summary>The name of a cauldron grade, from the record's list indexed by grade; empty past its end.</summary>
    public static string TitleOf(ActivityCrazyCauldronsPart part, int level) =>
        level >= 0 && level < part.Proto.tooltip_title.Count ? part.Proto.tooltip_title[level].text : "";
}

/// <summary>The cauldrons' rules window.</summary>
public sealed class UICrazyCauldronsInfo : ModelHolder<UICrazyCauldronsInfo>, IViewModel, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ConfUICrazyCauldronsInfoLocalization? _localization = null;

    [NotCopied]
    private bool _started;

    public Property<string> Title { get; } = new() { Value = "" };
    public Property<string> Rule1 { get; } = new() { Value = "" };
    public Property<string> Rule2 { get; } = new() { Value = "" };
    public Property<string> Rule3 { get; } = new() { Value = "" };
    public Property<string> RuleTime { get; } = new() { Value = "" };
    public Property<string> TapToContinue { get; } = new() { Value = "" };

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        // The same guard as in the main window: the texts are copied once.
        if (_started)
            return;
        _started = true;
        // A missing localization, or a missing text in it, leaves the property empty instead of
        // null.
        Title.Value = _localization?.title ?? "";
        Rule1.Value = _localization?.rule1 ?? "";
        Rule2.Value = _localization?.rule2 ?? "";
        Rule3.Value = _localization?.rule3 ?? "";
        RuleTime.Value = _localization?.rule_time ?? "";
        TapToContinue.Value = _localization?.tap_to_continue ?? "";
        SetViewModel(this, false);
    }
}

/// <summary>What the cauldron windows show of the three cauldrons: thresholds, fills, which are open and current.</summary>
public sealed class CauldronLevels
{
    public Property<long> Score { get; } = new();
    public Property<ulong> CheckPoint1 { get; } = new();
    public Property<ulong> CheckPoint2 { get; } = new();
    public Property<ulong> CheckPoint3 { get; } = new();
    public Property<float> Progress1 { get; } = new();
    public Property<float> Progress2 { get; } = new();
    public Property<float> Progress3 { get; } = new();
    public Property<bool> IsOpen1 { get; } = new();
    public Property<bool> IsOpen2 { get; } = new();
    public Property<bool> IsOpen3 { get; } = new();
    public Property<bool> IsCurrent1 { get; } = new();
    public Property<bool> IsCurrent2 { get; } = new();
    public Property<bool> IsCurrent3 { get; } = new();

    /// <summary>
    /// The scale of the brew foaming out of each cauldron's mouth: none while it is empty, rising with its fill to
    /// the whole heap when it is full; it follows the fill wherever that is set.
    /// </summary>
    public Property<Vector2> Froth1 { get; } = new();
    public Property<Vector2> Froth2 { get; } = new();
    public Property<Vector2> Froth3 { get; } = new();

    /// <summary>
    /// The froths are tied to the fills here, before anyone can set a fill, so no change is missed.
    /// </summary>
    public CauldronLevels()
    {
        FoamWith(Progress1, Froth1);
        FoamWith(Progress2, Froth2);
        FoamWith(Progress3, Froth3);
    }

    /// <summary>
    /// Derives one froth from one fill on each change of the fill. Callers therefore set only the
    /// Progress properties; a froth written directly is overwritten at the next change.
    /// </summary>
    private static void FoamWith(Property<float> fill, Property<Vector2> froth) =>
        fill.OnValueChanged += () => froth.Value = FrothFor(fill.Value);

    /// <summary>The froth's scale for a fill: nothing at none, the whole heap at full, a fill past the ends clamped.</summary>
    public static Vector2 FrothFor(float progress)
    {
        // NaN is caught first because Math.Clamp would hand it back unchanged. A fill of 0.4 gives
        // a scale of (0.4, 0.4), 1.3 gives (1, 1) and -0.2 gives (0, 0).
        var fill = float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 1f);
        return new Vector2(fill, fill);
    }

    /// <summary>The score (up to the last threshold) and the thresholds.</summary>
    public void ShowScore(ActivityCrazyCauldronsPart part)
    {
        var levels = part.GetLevels();
        // The last threshold serves as the cap, which relies on the list rising. With thresholds
        // 30, 80 and 150, a score of 170 shows as 150 and 95 stays 95; with no thresholds the
        // score is shown uncapped.
        Score.Value = levels.Count > 0 ? Math.Min(part.Score, (long)levels[^1]) : part.Score;
        // A threshold missing from a shorter list shows as 0; entries past the third are not
        // shown, though the last one still caps the score.
        CheckPoint1.Value = levels.Count > 0 ? levels[0] : 0;
        CheckPoint2.Value = levels.Count > 1 ? levels[1] : 0;
        CheckPoint3.Value = levels.Count > 2 ? levels[2] : 0;
        // The visual level marks the current cauldron, while ShowNow takes the open flags from
        // GetBonusLevel; the two are asked separately and must not be swapped. At most one flag is
        // set, and a level outside these three sets none.
        var visual = part.GetVisualBonusLevel();
        IsCurrent1.Value = visual == EnumBonusLevel.Silver;
        IsCurrent2.Value = visual == EnumBonusLevel.Gold;
        IsCurrent3.Value = visual == EnumBonusLevel.Ruby;
    }

    /// <summary>Everything as it stands now.</summary>
    public void ShowNow(ActivityCrazyCauldronsPart part)
    {
        ShowScore(part);
        // Each bar is asked for by the grade it starts from, one below the cauldron it fills: the
        // first runs from None to Silver, the third from Gold to Ruby.
        Progress1.Value = part.GetProgressFrom(EnumBonusLevel.None);
        Progress2.Value = part.GetProgressFrom(EnumBonusLevel.Silver);
        Progress3.Value = part.GetProgressFrom(EnumBonusLevel.Gold);
        var level = part.GetBonusLevel();
        // The comparisons rely on the grades rising from None through Silver and Gold to Ruby: at
        // Gold the first two cauldrons are open and the third is closed.
        IsOpen1.Value = level >= EnumBonusLevel.Silver;
        IsOpen2.Value = level >= EnumBonusLevel.Gold;
        IsOpen3.Value = level >= EnumBonusLevel.Ruby;
    }
}
