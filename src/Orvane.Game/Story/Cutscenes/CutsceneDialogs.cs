using Orvane.Core;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Story.Cutscenes;

/// <summary>
/// The cutscene windows: a dialog opens the dialog window named by the cutscene settings, a comic the comic window its
/// step names, and each waits for its window to close.
/// </summary>
public sealed class CutsceneDialogs(IFactory factory) : ICutsceneDialogs
{
    public async Task PlayDialog(ProtoCutsceneDialog dialog, CancellationToken token)
    {
        var settings = factory.Get<ConfCutsceneGlovalSettings>();
        var conf = factory.Get<IConfigs>().Get<ConfUIWindow>(settings.dialog_window);
        var window = await UIFromConfWindow<CutscenePlayer>.OpenAsync(factory, conf, [dialog]);
        token.ThrowIfCancellationRequested();
        if (window is not null)
            await window.WaitClose(token);
        token.ThrowIfCancellationRequested();
    }

    /// <summary>Opens the comic window the step names and waits until its last slide has been tapped away.</summary>
    public async Task PlayComix(ProtoCutsceneComix comix, Action onOpened, CancellationToken token)
    {
        var conf = factory.Get<IConfigs>().Get<ConfUIWindow>(comix.window);
        var window = await UIFromConfWindow<CutscenePlayer>.OpenAsync(factory, conf, []);
        onOpened();
        token.ThrowIfCancellationRequested();
        if (window is not null)
            await window.WaitClose(token);
        token.ThrowIfCancellationRequested();
    }
}
