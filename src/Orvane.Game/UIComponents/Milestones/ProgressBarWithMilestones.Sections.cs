using Orvane.Engine;

namespace Orvane.Game.UIComponents.Milestones;

// The section model: section i runs from the far edge of milestone i - 1's marker to the near edge of milestone i's
// (the first from the initial gap, the last to the final gap), and covers the scores between the two milestones.
public sealed partial class ProgressBarWithMilestones
{
    /// <summary>Where a score stands on the bar, 0 to 1; an exact milestone score stands past its marker.</summary>
    public float ScoresToBarFillPosition(float progress)
    {
        // A bar whose milestones are not laid out yet has no sections to stand in.
        if (progress <= 0 || Count == 0)
            return 0;
        if (progress >= ProgressBarMaxValue.Value)
            return 1;
        for (var i = 0; i < Count; i++)
            if (MathF.Abs(progress - _rewardScoresValue[i]) <= float.Epsilon)
                return _rewardNormalizedPositions[i] + _rewardGap / 2;
        var section = Count - 1;
        for (var i = 0; i < Count; i++)
            if (_rewardScoresValue[i] > progress)
            {
                section = i;
                break;
            }
        var (from, to) = ScoreRange(section);
        var local = (progress - from) / (to - from);
        var (start, end) = SectionBounds(section);
        return start + (end - start) * Density(section).Evaluate(local);
    }

    /// <summary>The score at a bar position: the inverse of <see cref="ScoresToBarFillPosition"/>, to the curve precision.</summary>
    public long BarPositionToScores(float progress)
    {
        if (progress >= 1 - _finalGap)
            return ProgressBarMaxValue.Value;
        if (progress <= _initialGap || Count == 0)
            return 0;
        var section = GetSectionIndexByBarPositin(progress);
        var (start, end) = SectionBounds(section);
        var local = MathF.Min(1, (progress - start) / (end - start));
        var (from, to) = ScoreRange(section);
        return (long)(from + FindTimeAtValue(Density(section), local, CurvePrecision) * (to - from));
    }

    public int GetSectionIndexByScore(uint scores) => Math.Min(LeadingAtOrBelow(scores), Math.Max(0, Count - 1));

    public int GetSectionIndexByBarPositin(float barPosition)
    {
        var count = 0;
        while (count < Count && _rewardNormalizedPositions[count] - _rewardGap / 2 <= barPosition)
            count++;
        return Math.Min(count, Math.Max(0, Count - 1));
    }

    /// <summary>The earliest time at which a rising curve reaches the value, by bisection; -1 when it never does.</summary>
    public static float FindTimeAtValue(Curve curve, float targetValue, float precision)
    {
        if (curve.Keys.Count == 0)
            return -1;
        float lo = curve.StartTime,
            hi = curve.EndTime;
        if (curve.Evaluate(hi) < targetValue)
            return -1;
        if (targetValue <= curve.Evaluate(lo))
            return lo;
        while (hi - lo > precision)
        {
            var mid = (lo + hi) / 2;
            if (curve.Evaluate(mid) >= targetValue)
                hi = mid;
            else
                lo = mid;
        }
        return hi;
    }

    private int LeadingAtOrBelow(float scores)
    {
        var count = 0;
        while (count < Count && _rewardScoresValue[count] <= scores)
            count++;
        return count;
    }

    private (float Start, float End) SectionBounds(int section)
    {
        var start = section == 0 ? _initialGap : _rewardNormalizedPositions[section - 1] + _rewardGap / 2;
        var end = section == Count - 1 ? 1 - _finalGap : _rewardNormalizedPositions[section] - _rewardGap / 2;
        return (start, end);
    }

    private (float From, float To) ScoreRange(int section) =>
        (section == 0 ? 0 : _rewardScoresValue[section - 1], _rewardScoresValue[section]);

    private Curve Density(int section) =>
        _sectionScoresDensityCurves[Math.Min(section, _sectionScoresDensityCurves.Count - 1)];
}
