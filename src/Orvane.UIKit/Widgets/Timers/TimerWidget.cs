using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Widgets.Timers;

/// <summary>What a timer shows: the time left as text, and the share of its duration still to run.</summary>
public sealed class TimerWidgetViewModel : IViewModel
{
    public TextProperty TimerText { get; } = new();
    public Property<float> TimerProgress { get; } = new();
}

/// <summary>
/// A countdown to a moment, refreshed every frame after all updates; the template's text and progress views bind
/// its view model. Kinds differ only in what they show once the time has run out.
/// </summary>
public class TimerWidget : ModelHolder<TimerWidgetViewModel>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ITimeProvider? _timeProvider = null;

    public bool _saveZeroHours = true;

    // Kept in universal time: a difference of local times is an hour off across a change of the clocks.
    [NotCopied]
    private DateTime _targetTime = DateTimeExtensions.UnixEpoch;

    [NotCopied]
    private long _duration;

    /// <summary>The target as a Unix time stamp in seconds; one out of range shows zero left.</summary>
    public long TargetTimeStamp
    {
        get => (long)_targetTime.ToStamp();
        set
        {
            try
            {
                _targetTime = CoreTimeExtensions.ToDateTimeUTC(value);
            }
            catch (ArgumentOutOfRangeException e)
            {
                Log.Error(string.Format("Big time: {0}: {1}", value, e.Message));
                _targetTime = _timeProvider?.CurrentTime.ToUniversalTime() ?? DateTime.UtcNow;
            }
        }
    }

    [NotCopied]
    private long _shownSeconds = long.MinValue;

    [NotCopied]
    private bool _shownSaveZeroHours;

    // The clock text is written here as characters, so that a running countdown makes no string.
    [NotCopied]
    private readonly char[] _clock = new char[DateTimeExtensions.TimerTextCapacity];

    /// <summary>Makes the next refresh write the text even when the seconds left are the same.</summary>
    protected void ForgetShownText() => _shownSeconds = long.MinValue;

    /// <summary>The whole duration, for the progress; below a second the progress is left alone.</summary>
    public void SetDuration(long seconds) => _duration = seconds;

    protected virtual void OnStart() { }

    protected virtual string ResolveText(TimeSpan timeLeft) =>
        DateTimeExtensions.ToTimerText((long)timeLeft.TotalSeconds, _saveZeroHours);

    /// <summary>
    /// Whether the text for the time left is the plain clock text (up to a day), which the refresh writes as
    /// characters; a kind that shows a text of its own at that moment says no.
    /// </summary>
    protected virtual bool ShowsClock(TimeSpan timeLeft) => (long)timeLeft.TotalSeconds <= 86400;

    protected override void OnStarted()
    {
        SetViewModel(new TimerWidgetViewModel(), false);
        ForgetShownText();
        OnStart();
    }

    protected override void OnLateUpdate() => Refresh();

    protected void Refresh()
    {
        if (_timeProvider is null || Model is not { } model)
            return;
        var left = _targetTime - _timeProvider.CurrentTime.ToUniversalTime();
        if (left < TimeSpan.Zero)
            left = TimeSpan.Zero;
        // The clock text changes once a second; making it anew every frame would be a string a frame. Over a day the
        // text names the days and hours alone, and so is made again only when the hour changes.
        var seconds = (long)left.TotalSeconds;
        var shown = seconds <= 86400 ? seconds : -1 - seconds / 3600;
        if (shown != _shownSeconds || _saveZeroHours != _shownSaveZeroHours)
        {
            _shownSeconds = shown;
            _shownSaveZeroHours = _saveZeroHours;
            if (ShowsClock(left) && DateTimeExtensions.TryFormatTimer(_clock, seconds, _saveZeroHours, out var length))
                model.TimerText.SetChars(_clock.AsSpan(0, length));
            else
                model.TimerText.Value = ResolveText(left);
        }
        if (_duration >= 1)
            model.TimerProgress.Value = Math.Clamp((float)(left.TotalSeconds / _duration), 0, 1);
    }
}

/// <summary>A timer that shows a completed text, from its template or from code, once the time has run out.</summary>
public sealed class FormatTimerWidget : TimerWidget
{
    public string _completedText = "";

    public void SetCompletedText(string text)
    {
        _completedText = text;
        ForgetShownText();
        Refresh();
    }

    protected override string ResolveText(TimeSpan timeLeft) =>
        ShowsCompletedText(timeLeft) ? _completedText : base.ResolveText(timeLeft);

    protected override bool ShowsClock(TimeSpan timeLeft) => !ShowsCompletedText(timeLeft) && base.ShowsClock(timeLeft);

    private bool ShowsCompletedText(TimeSpan timeLeft) =>
        timeLeft.TotalSeconds <= 0 && !string.IsNullOrEmpty(_completedText);
}

/// <summary>A timer that shows the game's standard end-of-timer text once the time has run out.</summary>
public sealed class TimerWidgetWithEndText : TimerWidget
{
    [InjectOptional, NotCopied]
    private Orvane.Schema.ConfDefaultText? _defaultText = null;

    protected override string ResolveText(TimeSpan timeLeft) =>
        timeLeft.TotalSeconds <= 0 ? (string)(_defaultText?.end_timer) : base.ResolveText(timeLeft);

    protected override bool ShowsClock(TimeSpan timeLeft) => timeLeft.TotalSeconds > 0 && base.ShowsClock(timeLeft);
}

/// <summary>Feeds a timer its target moment from a bound time stamp.</summary>
public sealed class TimerWidgetProxy : Views.ValueViewBase<long>
{
    public TimerWidget? _timerWidget;

    public override void OnValueChanged(long value)
    {
        if (_timerWidget is { IsDestroyed: false } timer)
            timer.TargetTimeStamp = value;
    }
}
