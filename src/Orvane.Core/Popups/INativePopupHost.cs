namespace Orvane.Core;

/// <summary>The operating system's own dialogs, which work even when the game's windows do not.</summary>
public interface INativePopupHost
{
    void ShowPreloader(string title, string message);

    void HidePreloader();

    void ShowMessage(string title, string message, string button, Action onPressed, Action onDismissed);

    void ShowChoice(string title, string message, string yes, string no, Action<NativeDialogResult> onResult);
}
