namespace Orvane.UIKit.Windows;

/// <summary>A component at a template's root that may take over a tap on the tint; true keeps the window open.</summary>
public interface IBackgroundTintCloseHandler
{
    bool TryHandleBackgroundTintClose();
}
