namespace Orvane.UIKit.Windows;

/// <summary>
/// A component at a template's root that answers the back key itself, for a window that does not simply close on it
/// (a story dialog hurries on as its Skip button does).
/// </summary>
public interface IBackKeyHandler
{
    void OnBackKey();
}
