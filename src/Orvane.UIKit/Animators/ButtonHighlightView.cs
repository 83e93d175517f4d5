using Orvane.UIKit.Views;

namespace Orvane.UIKit.Animators;

/// <summary>
/// Switches the idle loop of the button animator on its object to the highlighted one while a bound flag is true,
/// such as an event icon that has a reward waiting to be claimed.
/// </summary>
public sealed class ButtonHighlightView : ValueViewBase<bool>
{
    public override void OnValueChanged(bool value)
    {
        if (Node.GetComponent<ButtonAnimator>() is not { IsDestroyed: false } animator)
            return;
        if (value)
            animator.PlayHighlight();
        else
            animator.PlayIdle();
    }
}
