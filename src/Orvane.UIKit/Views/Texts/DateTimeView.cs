using System.Globalization;
using Orvane.Engine;

namespace Orvane.UIKit.Views.Texts;

/// <summary>Shows a bound date-time as a relative time ("5h 3m" ago or ahead), refreshed every frame so it counts.</summary>
[Requires(typeof(Text))]
public sealed class DateTimeView : ValueViewBase<DateTime>
{
    public const string JustNow = "just now";

    public new bool UpdateValue = true;
    public string Format = "{0}";
    public MvvmTimeFormatType mvvmTimeFormat;
    public string TimeInPastFormat = "";
    public string TimeInFutureFormat = "";

    /// <summary>The clock it compares with, in UTC; the device's unless a test sets another.</summary>
    [NotCopied]
    public Func<DateTime> UtcNow = () => DateTime.UtcNow;

    [NotCopied]
    private Text? _text;

    [NotCopied]
    private DateTime _dateTime;

    [NotCopied]
    private bool _dateTimeBind;

    protected override void OnCreated()
    {
        _text = Node.GetComponent<Text>();
        base.OnCreated();
    }

    public override void OnValueChanged(DateTime value)
    {
        _dateTime = value;
        _dateTimeBind = true;
        Show(value);
    }

    protected override void OnUpdate()
    {
        if (UpdateValue && _dateTimeBind)
            Show(_dateTime);
    }

    private void Show(DateTime time)
    {
        if (_text is not null)
            _text.Value = string.Format(CultureInfo.CurrentCulture, Format, RelativeTime(time));
    }

    /// <summary>The time between now and <paramref name="time"/> in the chosen format, in the past or future pattern.</summary>
    public string RelativeTime(DateTime time)
    {
        // Both sides in UTC: local times an hour apart across a clock change are the same moment.
        var span = UtcNow() - (time.Kind == DateTimeKind.Utc ? time : time.ToUniversalTime());
        var pattern = (span.TotalSeconds > 0 ? TimeInPastFormat : TimeInFutureFormat).Replace("\\n", "\n");
        var seconds = (int)Math.Clamp(Math.Floor(span.TotalSeconds), int.MinValue, int.MaxValue);
        var text = DurationFormat.Format(Math.Abs((long)seconds), mvvmTimeFormat);
        return text.Length == 0 ? JustNow : string.Format(CultureInfo.CurrentCulture, pattern, text);
    }
}
