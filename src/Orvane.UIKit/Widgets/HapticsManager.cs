using Orvane.Core;

namespace Orvane.UIKit.Widgets;

/// <summary>One playable touch-feedback pattern.</summary>
public interface IHapticFeedback
{
    void Feedback();

    int GetDurationMs();
}

/// <summary>A pattern that plays nothing, for a pattern whose back end the device lacks.</summary>
public sealed class HapticFeedbackNull : IHapticFeedback
{
    public static readonly HapticFeedbackNull Instance = new();

    public void Feedback() { }

    public int GetDurationMs() => 0;
}

/// <summary>
/// The device's touch feedback as controls ask for it: a registered pattern played by id, while the player's setting
/// allows it and no more than <see cref="MaxConcurrentFeedbacks"/> run at once. The game makes none where the device
/// has no vibration, and the click components then stay still.
/// </summary>
public class HapticsManager
{
    public const string EnabledKey = "haptics_enabled";

    private readonly Dictionary<int, IHapticFeedback> _patterns = [];
    private readonly List<ActiveFeedback> _active = [];
    private readonly Func<double> _getTime;

    public HapticsManager(int maxConcurrentFeedbacks = 2, Func<double>? getTime = null, PrefToggle? enabled = null)
    {
        MaxConcurrentFeedbacks = maxConcurrentFeedbacks;
        _getTime = getTime ?? (() => 0);
        Enabled = enabled ?? new PrefToggle(EnabledKey, true);
    }

    public int MaxConcurrentFeedbacks { get; }

    /// <summary>The player's setting; feedback plays only while it is set.</summary>
    public PrefToggle Enabled { get; }

    /// <summary>The feedbacks still running, oldest first.</summary>
    public int ActiveCount
    {
        get
        {
            DropFinished();
            return _active.Count;
        }
    }

    public void Register(int id, IHapticFeedback pattern) => _patterns[id] = pattern;

    /// <summary>Plays the pattern registered under <paramref name="id"/>; an id never registered is a fault of the caller.</summary>
    public virtual void Feedback(int id)
    {
        if (!CanPlay())
            return;
        Error.Assert(
            _patterns.TryGetValue(id, out var pattern),
            "Unrecognized Haptic Feedback pattern ID {0}. Did you forget to call Register(..)?",
            id
        );
        Feedback(pattern!);
    }

    public void Feedback(IHapticFeedback pattern)
    {
        if (!CanPlay())
            return;
        var duration = pattern.GetDurationMs();
        if (duration > 0)
            _active.Add(new ActiveFeedback(pattern, _getTime() + duration / 1000.0));
        pattern.Feedback();
    }

    private bool CanPlay()
    {
        if (!Enabled.IsSet())
            return false;
        DropFinished();
        return _active.Count < MaxConcurrentFeedbacks;
    }

    private void DropFinished()
    {
        var now = _getTime();
        _active.RemoveAll(a => a.FinishTime <= now);
    }

    private readonly record struct ActiveFeedback(IHapticFeedback Pattern, double FinishTime);
}
