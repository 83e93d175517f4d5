using Orvane.Engine;
using Orvane.Game.Board.Screen;

namespace Orvane.Game.Board.Debug;

/// <summary>The developer's board tools on the HUD: a tab that opens a column of actions on the board.</summary>
public sealed class UIM2DebugPanel : Component
{
    public Node? _list;

    private UIM2Screen? Screen => Node.GetComponentInParent<UIM2Screen>();

    public void Action_Toggle() => _list?.SetActive(!_list.ActiveSelf);

    public void Action_ClearField() => Screen?.DebugClearField(keepGenerators: false);

    public void Action_ClearFieldKeepGenerators() => Screen?.DebugClearField(keepGenerators: true);

    public void Action_GenerateBubble() => Screen?.DebugGenerateBubble();
}
