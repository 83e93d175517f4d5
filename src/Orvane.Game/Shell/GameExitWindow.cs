/*
 * Shows the quit confirmation and carries out the answer. OpenAsync builds the window from its
 * config record, opens it, fills the text properties and attaches the window to its model holder
 * as its own view model. The accept button ends in GameQuit, while cancel and the back key only
 * close the window.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Shell;

/// <summary>Asks before the game quits; the back key opens it when no window takes the press.</summary>
[HeldBy("GameExitWindowModelHolder")]
public sealed class GameExitWindow : UISimpleWindow, IViewModel
{
    public const string WindowPath = "@windows/game_exit";

    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> Exit { get; } = new();
    public Property<string> Cancel { get; } = new();

    protected override UIMeta MakeMeta() => new() { HasBackgroundTint = true };

    /// <summary>
    /// Finished reports the press as handled here.
    /// </summary>
    public override BackButtonEvent OnHardwareBackButton()
    {
        Close();
        return BackButtonEvent.Finished;
    }

    /// <summary>Opens the window, filled from its record; a second press while it is open closes it instead.</summary>
    public static void Open(IFactory factory) => OpenAsync(factory).Forget();

    public static async Task<GameExitWindow> OpenAsync(IFactory factory)
    {
        var conf = factory.Get<IConfigs>().Get<ConfUIWindow>(WindowPath);
        // The record is checked before the window is created, so a wrong or missing localization
        // throws without leaving an empty window open.
        var texts =
            conf.localization as ConfUIGameExitLocalization
            ?? throw new InvalidDataException($"{WindowPath} needs a ConfUIGameExitLocalization");
        var window = UIWindowManagerExtension.New<GameExitWindow>(factory.Get<IUIWindowManager>(), conf.prefab, []);
        window.Setup(factory);
        await window.OpenAsync();
        window.Title.Value = texts.title;
        window.Description.Value = texts.description;
        window.Exit.Value = texts.btn_accept;
        window.Cancel.Value = texts.btn_cancel;
        // The texts are set first, so the holder receives a filled model. Without visuals or a
        // holder this step is skipped silently and the window is still returned.
        window.Visuals?.GetComponent<GameExitWindowModelHolder>()?.SetViewModel(window, false);
        return window;
    }

    [BindableMethod]
    public void ExitGame()
    {
        Log.Info("GameQuit.Quit() - Quit game dialog");
        // Only requests the quit, and does nothing when no world is current.
        GameQuit.Quit();
    }

    [BindableMethod]
    public void CancelExit() => Close();
}
