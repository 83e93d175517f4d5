using Orvane.Engine;
using Orvane.UIKit.Lists;
using Orvane.UIKit.Widgets.Timers;

namespace Orvane.UIKit.Views.Values;

/// <summary>Shows its node exactly while the bound integer meets the condition against the target.</summary>
public sealed class IntConditionVisibilityView2 : ValueViewBase<int>
{
    public enum Condition
    {
        Equal = 0,
        LessOrEqual = 1,
        LessThen = 2,
        MoreOrEqual = 3,
        MoreThen = 4,
        NotEqual = 5,
    }

    public Condition condition;
    public int target;

    public override void OnValueChanged(int value) => Node.SetActive(Holds(condition, value, target));

    public static bool Holds(Condition condition, int value, int target) =>
        condition switch
        {
            Condition.Equal => value == target,
            Condition.LessOrEqual => value <= target,
            Condition.LessThen => value < target,
            Condition.MoreOrEqual => value >= target,
            Condition.MoreThen => value > target,
            Condition.NotEqual => value != target,
            _ => throw new ArgumentOutOfRangeException(nameof(condition), condition, null),
        };
}

/// <summary>Hands the bound integer to the integer holder on its node.</summary>
public sealed class IntHolderView : ValueViewBase<int>
{
    [NotCopied]
    private IIntHolder? _holder;

    public override void OnValueChanged(int value)
    {
        _holder ??= Node.GetComponents<Component>().OfType<IIntHolder>().FirstOrDefault();
        _holder?.SetIntValue(value);
    }
}

/// <summary>Sets the font size of the text on its node to the bound number.</summary>
public sealed class TextFontSizeView : ValueViewBase<int>
{
    [NotCopied]
    private Text? _text;

    public override void OnValueChanged(int value)
    {
        _text ??= Node.GetComponent<Text>();
        if (_text is not null)
            _text.FontSize = value;
    }
}

/// <summary>Shows a zero-based stage index one-based.</summary>
public sealed class StageNumberView : ValueViewBase<int>
{
    public Text? numberText;

    public override void OnValueChanged(int value)
    {
        if (HasViewModel && numberText is not null)
            numberText.Value = (value + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Gives a timer widget the bound total duration in seconds.</summary>
public sealed class TimerProgressWidgetProxy : ValueViewBase<long>
{
    public TimerWidget? _timerWidget;

    public override void OnValueChanged(long value) => _timerWidget?.SetDuration(value);
}
