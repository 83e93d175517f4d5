namespace Orvane.UIKit.Windows;

/// <summary>Where a window is in its life; a mask selects a window when it shares a bit with the window's state.</summary>
[Flags]
public enum UIWindowState
{
    Loading = 1,
    Open = 2,
    Closing = 4,
    ForcedCleanup = 16,
    Any = -1,
}
