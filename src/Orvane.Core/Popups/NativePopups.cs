/*
 * Shows dialogs through whichever host is current and routes the player's answer back to the
 * caller's callbacks. ShowMessage and ShowChoice wrap their buttons first, then call a local Show
 * that hands the dialog to the host. A button that keeps the dialog open has Show appended to its
 * action, so a press runs the action and then opens the same dialog again.
 */
namespace Orvane.Core;

/// <summary>Native message boxes, choices and the busy indicator; a button that does not close shows the dialog again.</summary>
public static class NativePopups
{
    private static INativePopupHost? _host;

    /// <summary>The host's dialogs: those installed here, else the running world's; with neither, dialogs are logged and dismissed.</summary>
    public static INativePopupHost? Host
    {
        // With no host installed, a new wrapper is made on each read, so a dialog shown again goes
        // to the world current at that moment.
        get => _host ?? (Orvane.Engine.World.Current is { } world ? new EngineNativePopupHost(world.Dialogs) : null);
        set => _host = value;
    }

    public static void ShowPreloader(string title, string message) => Host?.ShowPreloader(title, message);

    public static void HidePreloader() => Host?.HidePreloader();

    public static void ShowMessage(string title, string message, Btn ok, Action? OnDismiss)
    {
        void Show()
        {
            if (Host is not { } host)
            {
                Log.Warn($"No native dialogs on this host; dismissed: {title}: {message}");
                OnDismiss?.Invoke();
                return;
            }
            host.ShowMessage(title, message, ok.text, ok.Press, () => OnDismiss?.Invoke());
        }
        // Show captures the parameter itself, so the wrapped button must be stored before the
        // first Show; later showings reuse it without wrapping it again.
        ok = ReshowUnlessClosing(ok, Show);
        Show();
    }

    public static void ShowChoice(string title, string message, Btn yes, Btn no, Action? OnDismiss)
    {
        void Show()
        {
            if (Host is not { } host)
            {
                Log.Warn($"No native dialogs on this host; dismissed: {title}: {message}");
                OnDismiss?.Invoke();
                return;
            }
            host.ShowChoice(title, message, yes.text, no.text, result => OnChoice(result, yes, no, OnDismiss));
        }
        yes = ReshowUnlessClosing(yes, Show);
        no = ReshowUnlessClosing(no, Show);
        Show();
    }

    public static void RepeatAsync(Action? action) => action?.Invoke();

    private static void OnChoice(NativeDialogResult result, Btn yes, Btn no, Action? onDismiss)
    {
        Log.Debug(result.ToString());
        switch (result)
        {
            case NativeDialogResult.YES:
                yes.Press();
                break;
            case NativeDialogResult.NO:
                no.Press();
                break;
            // Closing presses neither button, so the dialog does not come back even when both
            // buttons would reopen it.
            case NativeDialogResult.CLOSED:
                onDismiss?.Invoke();
                break;
        }
    }

    /// <summary>
    /// Delegates run in the order they were added, so the action finishes before the dialog
    /// returns; a null action leaves just the reshow.
    /// </summary>
    private static Btn ReshowUnlessClosing(Btn button, Action show) =>
        button.closes_dialog ? button : button with { action = button.action + show };

    /// <summary>A dialog button: its label, what it does, and whether pressing it ends the dialog.</summary>
    public readonly record struct Btn(string text, Action? action, bool closes_dialog)
    {
        public void Press() => action?.Invoke();
    }
}
