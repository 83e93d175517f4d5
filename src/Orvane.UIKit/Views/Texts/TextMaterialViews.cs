using Orvane.Engine;
using Orvane.UIKit.Views.Visibility;

namespace Orvane.UIKit.Views.Texts;

/// <summary>The base of the views that choose the font material of the text on their node; the text is found before
/// the first value arrives.</summary>
[Requires(typeof(Text))]
public abstract class TextMaterialViewBase<T> : ValueViewBase<T>
{
    [NotCopied]
    protected Text? _text;

    protected override void OnCreated()
    {
        _text = Node.GetComponent<Text>();
        base.OnCreated();
    }

    protected void SetMaterial(Material? material)
    {
        if (_text is not null)
            _text.FontMaterial = material;
    }
}

/// <summary>Gives its text the material of the first entry whose number is the bound integer; no entry leaves it.</summary>
public sealed class IntToTextMaterialView : TextMaterialViewBase<int>
{
    public List<IntMaterialPair> intMaterialMap = [];

    public override void OnValueChanged(int value)
    {
        foreach (var pair in intMaterialMap)
            if (pair.Value == value)
            {
                SetMaterial(pair.Material);
                return;
            }
    }

    /// <summary>A number and the font material it gives.</summary>
    public sealed class IntMaterialPair
    {
        public int Value;
        public Material? Material;
    }
}

/// <summary>Gives its text one font material while the bound condition holds and another while it does not; with no
/// view model the condition reads false.</summary>
public sealed class TextMaterialByBoolView : TextMaterialViewBase<bool>
{
    public Material? _conditionMetMaterial;
    public Material? _conditionNotMetMaterial;

    public override void OnValueChanged(bool value) =>
        SetMaterial(value ? _conditionMetMaterial : _conditionNotMetMaterial);
}

/// <summary>Gives its text the check material while the bound count compares true with a number, else the default
/// material; only with a view model.</summary>
public sealed class TexMatForCountView : TextMaterialViewBase<int>
{
    public CountEquality equality;
    public int equalityInt;
    public Material? checkMaterial;
    public Material? defaultMaterial;

    [NotCopied]
    public int value;

    // Only More, Equal and Less are this view's: anything else compares as Less.
    public bool IsEquality() =>
        Comparisons.Holds(equality == CountEquality.NoEqual ? CountEquality.Less : equality, value, equalityInt);

    public override void OnValueChanged(int count)
    {
        if (!HasViewModel)
            return;
        value = count;
        SetMaterial(IsEquality() ? checkMaterial : defaultMaterial);
    }
}
