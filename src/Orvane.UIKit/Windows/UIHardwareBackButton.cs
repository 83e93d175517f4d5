using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Windows;

/// <summary>The back button (Escape on the desktop): offered to the open windows from the top down, else the fallback.</summary>
public static class UIHardwareBackButton
{
    private static Action? _fallback;

    public static void SetDefaultHandler(Action? action) => _fallback = action;

    public static void Tick()
    {
        AnswerPending();
        if (World.Current?.Input.BackPressed != true)
            return;
        if (!HandlePress())
            _fallback?.Invoke();
    }

    // A press kept while the top window was opening goes to it as soon as it is open.
    private static void AnswerPending()
    {
        if (UI.IsNull)
            return;
        var windows = UI.Instance.Windows;
        for (var i = windows.Count - 1; i >= 0; i--)
            if (windows[i].BackPending && windows[i] is var window && window.AnswerPendingBack())
            {
                Log.Info("Back button kept from the opening handled by " + window.Wnd);
                return;
            }
    }

    /// <summary>True when a window took the press, or when none was left to take it but some were closing.</summary>
    public static bool HandlePress()
    {
        if (UI.IsNull)
            return false;
        // A handler may close windows below it (leaving the board closes the whole stack): walk a copy.
        var windows = UI.Instance.Windows.ToArray();
        var closing = false;
        for (var i = windows.Length - 1; i >= 0; i--)
        {
            if (!UI.Instance.Windows.Contains(windows[i]))
                continue;
            closing |= windows[i].State == UIWindowState.Closing;
            if (windows[i].HandleAndroidBackButton() != BackButtonEvent.Finished)
                continue;
            Log.Info("Back button handled by " + windows[i].Wnd);
            return true;
        }
        // A press that only finds windows on their way out repeats the close the player already asked for: it must
        // not go on to ask whether to leave the game.
        return closing;
    }
}
