using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Shell.Errors;

/// <summary>
/// The popup of a game that has stopped on an error: the system's own dialog, which works when the game's windows no
/// longer do. It offers to write to support (with the error on the clipboard) or to quit, and shows once a process.
/// </summary>
public static class FatalErrorUI
{
    private static bool _shown;
    private static string _lastErrorMessage = "";
    private static string _lastErrorStack = "";
    private static IFactory? _factory;

    public static string TextTitle => "Ох ты батюшки!";

    public static string TextMessage =>
        "Что-то пошло не так, и произошла ошибка. Попробуй перезапустить игру. Если ошибка повторится, то проси подмоги у службы поддержки игры.";

    public static string TextContactSupport => "Написать в поддержку";

    public static string TextQuit => "Выйти";

    public static bool IsShown => _shown;

    public static void Show(IFactory? factory, string errorMessage, string errorStack)
    {
        if (Platform.IsEditor())
            return;
        // A later error replaces the text support gets, even when the popup is already up.
        _factory = factory;
        _lastErrorMessage = errorMessage;
        _lastErrorStack = errorStack;
        if (_shown)
            return;
        _shown = true;
        if (Platform.IsiOS())
            ShowFatalErrorUIIOS();
        else
            ShowFatalErrorUIAndroid();
    }

    /// <summary>Two buttons: support leaves the popup up, quit (or dismissing it) ends the game.</summary>
    public static void ShowFatalErrorUIAndroid() =>
        NativePopups.ShowChoice(
            TextTitle,
            TextMessage,
            GetTechSupportBtn(null),
            new NativePopups.Btn(TextQuit, Quit, closes_dialog: true),
            Quit
        );

    /// <summary>One button: support, after which the popup comes back; there is no way to quit from it.</summary>
    public static void ShowFatalErrorUIIOS() =>
        NativePopups.ShowMessage(TextTitle, TextMessage, GetTechSupportBtn(ShowFatalErrorUIIOS), null);

    public static NativePopups.Btn GetTechSupportBtn(Action? onCloseDialogueCallback) =>
        new(
            TextContactSupport,
            () => ContactSupport(onCloseDialogueCallback),
            closes_dialog: onCloseDialogueCallback is not null
        );

    public static void ContactSupport(Action? onCloseDialogueCallback)
    {
        World.Current?.Clipboard.SetText(_lastErrorMessage + "\n" + _lastErrorStack);
        if (_factory?.Find<ISupportContact>() is { } support)
            support.Contact(SupportPlacement.FatalErrorUI, onCloseDialogueCallback);
        else
        {
            Log.Warn("No support contact in this game layer; the error text is on the clipboard.");
            onCloseDialogueCallback?.Invoke();
        }
    }

    public static void Quit()
    {
        Log.Info("GameQuit.Quit() - Fatal error UI");
        GameQuit.Quit();
    }

    /// <summary>Forgets that the popup was shown, as a new process would, for tests.</summary>
    public static void ResetForTests()
    {
        _shown = false;
        _lastErrorMessage = "";
        _lastErrorStack = "";
        _factory = null;
    }
}
