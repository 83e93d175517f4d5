using System.Globalization;
using Orvane.Engine;

namespace Orvane.UIKit.Views.Texts;

/// <summary>Shows a bound number after a small step (one more, by default: an index shown from 1), plain or formatted.</summary>
[Requires(typeof(Text))]
public sealed class NumberTextView : ValueViewBase<float>
{
    public static readonly IReadOnlyDictionary<EnumActions, Func<float, float>> Enum2Action = new Dictionary<
        EnumActions,
        Func<float, float>
    >
    {
        [EnumActions.INCREMENT] = v => v + 1,
        [EnumActions.DECREMENT] = v => v - 1,
        [EnumActions.ROUND] = v => MathF.Round(v, MidpointRounding.ToEven),
        [EnumActions.FLOOR] = MathF.Floor,
        [EnumActions.CEIL] = MathF.Ceiling,
    };

    public EnumActions _action;
    public string _format = "";

    [NotCopied]
    private Text? _text;

    protected override void OnCreated()
    {
        _text = Node.GetComponent<Text>();
        base.OnCreated();
    }

    public override void OnValueChanged(float value)
    {
        var shown = Enum2Action[_action](value);
        if (!HasViewModel || _text is null)
            return;
        _text.Value = string.IsNullOrEmpty(_format)
            ? shown.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.CurrentCulture, _format, shown);
    }

    /// <summary>The step a number takes before it is shown.</summary>
    public enum EnumActions
    {
        INCREMENT = 0,
        DECREMENT = 1,
        ROUND = 2,
        FLOOR = 3,
        CEIL = 4,
    }
}
