using Orvane.Core;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Story.Cutscenes;

/// <summary>The cutscene windows: a dialog opens the dialog window named by the cutscene settings and waits for it.</summary>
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

    /// <summary>Comics have no window in this game yet: the step says so and is passed over.</summary>
    public Task PlayComix(ProtoCutsceneComix comix, Action onOpened, CancellationToken token)
    {
        Log.Error("The comic window is not available: comic " + comix.window + " is skipped");
        onOpened();
        return Task.CompletedTask;
    }
}
