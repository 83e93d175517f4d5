using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Orders;
using Orvane.Game.Sounds;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.Activities.CrazyCauldrons;

/// <summary>The cauldrons' icon beside the board: the cauldron to fill and its fill, with a bubble as coins land.</summary>
public sealed class UIM2CrazyCauldronsHolder : ModelBehaviour<UIM2CrazyCauldronsHolder>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivityCrazyCauldronsPart? _part = null;

    [InjectOptional, NotCopied]
    private ISoundProvider? _soundProvider = null;

    [NotCopied]
    private float _lastProgress;

    /// <summary>The grade of the cauldron shown: one flag at most is set.</summary>
    public Property<bool> IsSilver { get; } = new();
    public Property<bool> IsGold { get; } = new();
    public Property<bool> IsRuby { get; } = new();
    public Property<float> Progress { get; } = new();

    /// <summary>The bar's count: the score against the mark it fills to, "0/30" before the first coin lands.</summary>
    public Property<string> ProgressText { get; } = new() { Value = "" };

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        UpdateGrade();
        if (_part is { } part)
        {
            Progress.Value = _lastProgress = part.GetProgress();
            ProgressText.Value = Count(part, held: false);
            part.OnChangeVisibility += UpdateGrade;
            part.OnUpdateScore += UpdateProgress;
        }
        SetViewModel(this, false);
    }

    // While a new cauldron waits for its window the old grade stays, with its bar full.
    private void UpdateGrade()
    {
        if (_part is not { IsUnlockedNewCauldron: false } part)
            return;
        var level = part.GetVisualBonusLevel();
        IsSilver.Value = level == EnumBonusLevel.Silver;
        IsGold.Value = level == EnumBonusLevel.Gold;
        IsRuby.Value = level == EnumBonusLevel.Ruby;
    }

    private void UpdateProgress()
    {
        if (_part is not { } part)
            return;
        var progress = part.GetProgress();
        if (progress != 0 && progress > _lastProgress && part.Proto.special_fly_item_collect_sfx is { Length: > 0 } sfx)
            _soundProvider?.PlayOnceAt(sfx, Vector3.Zero);
        if (part.IsUnlockedNewCauldron && progress <= _lastProgress)
        {
            Progress.Value = 1f;
            ProgressText.Value = Count(part, held: true);
            return;
        }
        Progress.Value = _lastProgress = progress;
        ProgressText.Value = Count(part, held: false);
        UpdateGrade();
    }

    // The score against the mark the bar fills to; a bar held full for a cauldron just won counts that cauldron's
    // mark, and past the last mark only the score is left to count.
    private static string Count(ActivityCrazyCauldronsPart part, bool held)
    {
        var levels = part.GetLevels();
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (levels.Count == 0)
            return "";
        var level = (int)part.GetBonusLevel();
        if (held && level > 0)
            return string.Format(culture, "{0}/{0}", levels[Math.Min(level, levels.Count) - 1]);
        if (level >= levels.Count)
            return part.Score.ToString(culture);
        return string.Format(culture, "{0}/{1}", part.Score, levels[level]);
    }

    protected override void OnDestroyed()
    {
        if (_part is { } part)
        {
            part.OnChangeVisibility -= UpdateGrade;
            part.OnUpdateScore -= UpdateProgress;
        }
        base.OnDestroyed();
    }
}

/// <summary>The cauldron mark of an order card: its grade, and a tooltip of the board items the order pays.</summary>
public sealed class UIM2CrazyCauldronsOrderHolder : ModelBehaviour<UIM2CrazyCauldronsOrderHolder>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivityCrazyCauldronsPart? _part = null;

    [InjectOptional, NotCopied]
    private OrderViewModel? _order = null;

    public Property<INewTooltipContent?> TooltipReward { get; } = new();

    /// <summary>The grade whose prize the order pays: one flag at most is set, none before the first cauldron opens.</summary>
    public Property<bool> IsSilver { get; } = new();
    public Property<bool> IsGold { get; } = new();
    public Property<bool> IsRuby { get; } = new();

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        UpdateValues();
        SetViewModel(this, false);
    }

    public void UpdateValues()
    {
        if (_part is not { } part)
            return;
        var level = part.GetBonusLevel();
        IsSilver.Value = level == EnumBonusLevel.Silver;
        IsGold.Value = level == EnumBonusLevel.Gold;
        IsRuby.Value = level == EnumBonusLevel.Ruby;
        TooltipReward.Value = _order?.Order is { } order
            ? new CrazyCauldronsRewardTooltip(
                UICrazyCauldronsMain.TitleOf(part, (int)level),
                part.Proto.tooltip_description,
                part.GetPrize(order, level)
            )
            : null;
    }
}
