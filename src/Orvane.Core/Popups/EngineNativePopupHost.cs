/*
 * Adapts the engine's awaitable system dialogs to the callback style of INativePopupHost. Each
 * Show call starts an async method without awaiting it, and the callback runs once the dialog's
 * task completes.
 */
using Orvane.Engine;

namespace Orvane.Core;

/// <summary>Shows native popups through the running world's system dialogs.</summary>
public sealed class EngineNativePopupHost(ISystemDialog dialogs) : INativePopupHost
{
    private readonly ISystemDialog _dialogs = dialogs;

    /// <summary>
    /// The engine's indicator is a plain on/off state, so the title and message are not shown.
    /// </summary>
    public void ShowPreloader(string title, string message) => _dialogs.SetBusy(true);

    public void HidePreloader() => _dialogs.SetBusy(false);

    public void ShowMessage(string title, string message, string button, Action onPressed, Action onDismissed) =>
        ShowMessageAsync(title, message, button, onPressed).Forget();

    public void ShowChoice(string title, string message, string yes, string no, Action<NativeDialogResult> onResult) =>
        AskAsync(title, message, yes, no, onResult).Forget();

    private async Task ShowMessageAsync(string title, string message, string button, Action onPressed)
    {
        await _dialogs.ShowAsync(title, message, button);
        // Must follow the await: the callback may open the same dialog again, as NativePopups does
        // for buttons that do not close it.
        onPressed();
    }

    private async Task AskAsync(
        string title,
        string message,
        string yes,
        string no,
        Action<NativeDialogResult> onResult
    )
    {
        var first = await _dialogs.AskAsync(title, message, yes, no);
        // The engine answers with a bool, so YES and NO are the only results reported from here.
        onResult(first ? NativeDialogResult.YES : NativeDialogResult.NO);
    }
}
