using Orvane.Game.Activities.Milestones;
using Orvane.Schema;

namespace Orvane.Game.Activities.Parts;

/// <summary>
/// Unlocks the activity's reward milestones as its score grows. It keeps nothing of its own: what is left to spend is
/// the score less the prices of the milestones already unlocked, so a load finds the same track again.
/// </summary>
[ActivityPart(typeof(ProtoActivityScoreTrack))]
public sealed class ActivityScoreTrack(IActivity activity) : IActivityPart, IDisposable
{
    private ActivityScore? _score;
    private ActivityMilestones? _track;

    public IActivity Activity { get; } = activity;

    public void Setup()
    {
        if (_score is not null)
            _score.OnScoreUpdate -= OnScoreUpdate;
        _score = Activity.FindImplementation<ActivityScore>();
        _track = Activity.FindImplementation<ActivityMilestones>();
        if (_score is null)
            return;
        _score.OnScoreUpdate += OnScoreUpdate;
        Advance();
    }

    public void Tick() { }

    /// <summary>The score still to reach the next milestone; 0 once every milestone is unlocked.</summary>
    public long ToNextMilestone()
    {
        if (_score is null || _track is null || FirstLocked() is not { } index)
            return 0;
        return _track.GetSpendAmount() + _track.GetUnlockPrice(index) - _score.Score;
    }

    public void Dispose()
    {
        if (_score is not null)
            _score.OnScoreUpdate -= OnScoreUpdate;
        _score = null;
    }

    private void OnScoreUpdate(long score) => Advance();

    private void Advance()
    {
        if (_score is null || _track is null || FirstLocked() is not { } index)
            return;
        var amount = _score.Score - _track.GetSpendAmount();
        if (amount >= _track.GetUnlockPrice(index))
            _track.Spend(ref amount, ref index);
    }

    private int? FirstLocked()
    {
        var milestones = _track!.Milestones;
        for (var i = 0; i < milestones.Count; i++)
            if (milestones[i].State == EnumActivityRewardState.LOCK)
                return i;
        return null;
    }
}
