using Orvane.Game.Windows;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Board.Screen;

/// <summary>The board screen's window: the bottom window of the board state; the back key takes the player home.</summary>
public sealed class UIM2Window : UIWindow<UIM2Screen>
{
    public const string TemplatePath = "board/m2_main";

    protected override UIMeta MakeMeta() => new() { Prefab = TemplatePath };

    public override BackButtonEvent OnHardwareBackButton()
    {
        // The developer's open tools are the top thing on the board: back folds them before it leaves.
        if (Screen?.CloseDebugPanel() != true)
            Screen?.Action_ClickClose();
        return BackButtonEvent.Finished;
    }

    /// <summary>The board lets go of its engine and its tick before its visuals go back to the pool.</summary>
    public override void OnRelease() => Screen?.ReleaseBoard();
}
