using System.Collections;
using Orvane.Engine;

namespace Orvane.UIKit.Views.Texts;

/// <summary>Limits its text's layout width to the bound number when the text would be wider; -1 lifts the limit.</summary>
[Requires(typeof(Text))]
[Requires(typeof(LayoutElement))]
public sealed class TextMaxWidthView : ValueViewBase<int>
{
    [NotCopied]
    private Text? text;

    [NotCopied]
    private LayoutElement? layoutElement;

    [NotCopied]
    private Routine? _check;

    protected override void OnCreated()
    {
        text = Node.GetComponent<Text>();
        layoutElement = Node.GetComponent<LayoutElement>();
        base.OnCreated();
    }

    public override void OnValueChanged(int value)
    {
        if (layoutElement is null || text is null)
            return;
        if (value == -1)
        {
            layoutElement.Enabled = false;
            return;
        }
        if (text.PreferredWidth <= value)
            return;
        layoutElement.Enabled = true;
        layoutElement.PreferredWidth = value;
        StopRoutine(_check);
        _check = IsActiveAndEnabled ? StartRoutine(TakeRenderedWidth()) : null;
    }

    // One frame later the text has been laid out inside the limit: keep the width it really took.
    private IEnumerator TakeRenderedWidth()
    {
        yield return null;
        if (layoutElement is not null && text is not null)
            layoutElement.PreferredWidth = text.Rect.Rect.Width;
    }
}
