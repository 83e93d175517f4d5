namespace Orvane.UIKit.Windows;

/// <summary>
/// A component at a template's root whose window only shows over the others, such as the counters a reward flies to:
/// the back key goes past it to the windows under it.
/// </summary>
public interface IPassesBackKey
{
    /// <summary>Whether the back key goes past the window now; a window that stands aside only at times says when.</summary>
    bool PassesBackKey => true;
}
