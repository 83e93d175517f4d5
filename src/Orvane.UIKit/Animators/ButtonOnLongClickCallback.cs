using Orvane.Engine;
using Orvane.UIKit.Callbacks;
using Orvane.UIKit.Widgets;

namespace Orvane.UIKit.Animators;

/// <summary>Calls the bound view-model method when its button is held for a second, instead of on a click.</summary>
public sealed class ButtonOnLongClickCallback : ButtonOnClickCallback
{
    private const float HoldSeconds = 1f;

    [NotCopied]
    private IDisposable? _subscription;

    protected override void Subscribe(Button button)
    {
        _subscription?.Dispose();
        _subscription = button.DoOnLongPointerDown(_ => OnClick(), HoldSeconds);
    }

    protected override void Unsubscribe(Button button)
    {
        _subscription?.Dispose();
        _subscription = null;
    }
}
