namespace Orvane.Core;

/// <summary>Native message boxes, choices and the busy indicator; a button that does not close shows the dialog again.</summary>
public static class NativePopups
{
    /// <summary>The host's dialogs; until one is installed, dialogs are logged and count as dismissed.</summary>
    public static INativePopupHost? Host { get; set; }

    public static void ShowPreloader(string title, string message) => Host?.ShowPreloader(title, message);

    public static void HidePreloader() => Host?.HidePreloader();

    public static void ShowMessage(string title, string message, Btn ok, Action? OnDismiss)
    {
        void Show()
        {
            if (Host is null)
            {
                Log.Warn($"No native dialogs on this host; dismissed: {title}: {message}");
                OnDismiss?.Invoke();
                return;
            }
            Host.ShowMessage(title, message, ok.text, ok.Press, () => OnDismiss?.Invoke());
        }
        ok = ReshowUnlessClosing(ok, Show);
        Show();
    }

    public static void ShowChoice(string title, string message, Btn yes, Btn no, Action? OnDismiss)
    {
        void Show()
        {
            if (Host is null)
            {
                Log.Warn($"No native dialogs on this host; dismissed: {title}: {message}");
                OnDismiss?.Invoke();
                return;
            }
            Host.ShowChoice(title, message, yes.text, no.text, result => OnChoice(result, yes, no, OnDismiss));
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
            case NativeDialogResult.CLOSED:
                onDismiss?.Invoke();
                break;
        }
    }

    private static Btn ReshowUnlessClosing(Btn button, Action show) =>
        button.closes_dialog ? button : button with { action = button.action + show };

    /// <summary>A dialog button: its label, what it does, and whether pressing it ends the dialog.</summary>
    public readonly record struct Btn(string text, Action? action, bool closes_dialog)
    {
        public void Press() => action?.Invoke();
    }
}
