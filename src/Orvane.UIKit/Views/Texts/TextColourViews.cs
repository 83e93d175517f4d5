using Orvane.Engine;

namespace Orvane.UIKit.Views.Texts;

/// <summary>Colours its text by the first entry of a table whose number is the bound integer; no entry leaves it.</summary>
[Requires(typeof(Text))]
public sealed class IntToTextColorView : ValueViewBase<int>
{
    public List<IntColorPair> intColorMap = [];

    [NotCopied]
    private Text? _text;

    protected override void OnCreated()
    {
        _text = Node.GetComponent<Text>();
        base.OnCreated();
    }

    public override void OnValueChanged(int value)
    {
        if (_text is not null && intColorMap.Find(p => p.Value == value) is { } pair)
            _text.Color = pair.Color;
    }

    /// <summary>A number and the colour it gives.</summary>
    public sealed class IntColorPair
    {
        public int Value;
        public Color Color = Color.White;
    }
}

/// <summary>Colours its text with the bound colour; only with a view model.</summary>
[Requires(typeof(Text))]
public sealed class TextColorView : ValueViewBase<Color>
{
    [NotCopied]
    private Text? _text;

    protected override void OnCreated()
    {
        _text = Node.GetComponent<Text>();
        base.OnCreated();
    }

    public override void OnValueChanged(Color value)
    {
        if (HasViewModel && _text is not null)
            _text.Color = value;
    }
}
