using Orvane.Game.Scripting.Natives;
using Orvane.Script;

namespace Orvane.Game.Activities.MainEvent;

/// <summary>The town's smiles as lesson scripts see them: the board icon, whether its stage can be claimed, and its button.</summary>
public sealed class MainEventScriptBindings
{
    private const string File = "game/main_event";

    public void Register(Types types, EngineScriptBindings engine)
    {
        var t = new NativeTable(types.ns, File);
        t.Class<MainEventIconHolder>("MainEventIconHolder", engine.MonoBehaviour)
            .Method("CanClaimRewards", Codecs.Bool, icon => icon.CanClaimRewards())
            .Method("SetButtonInteractable", Codecs.Bool.Arg("isInteractable"), (icon, on) =>
                icon.SetButtonInteractable(on)
            )
            .End();
    }
}
