using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Cupboard;
using Orvane.Game.Board.EnergyShop;
using Orvane.Game.Shell.States;
using Orvane.M2;
using Orvane.Records;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Board.Screen;

// What the player does on the board screen: pointer events on the board area and the HUD's buttons.
public sealed partial class UIM2Screen
{
    /// <summary>The energy counter's plus: the energy shop; after a purchase every resource counter re-syncs.</summary>
    public void Action_ClickEnergyShop() =>
        UIM2EnergyShopWindow
            .OpenAsync(_factory, () =>
                _factory.Find<UIComponents.Counters.ItemAmountWidgetRegistry>()?.SyncAllWidgets()
            )
            .Forget();

    /// <summary>The plus of the coins and gems: the shop; what it sold shows on the counters when it closes.</summary>
    public void Action_ClickShop() =>
        Windows
            .UIWindowExtensions.TryShowBillingWindowAsync(_factory, true, () =>
                Windows.UIWindowExtensions.UpdateItemAmountWidgets(_factory)
            )
            .Forget();

    /// <summary>The cupboard button: the cupboard window; items taken out land when it closes.</summary>
    public void Action_ClickCupboard() =>
        UIM2ItemCupboardWindow.OpenAsync(_factory, ShowAttachedFromCupboardPositions).Forget();

    /// <summary>Items taken out of the cupboard land on the board as it comes back into view.</summary>
    public void ShowAttachedFromCupboardPositions()
    {
        if (!IsDestroyed && M2E is { } board)
            _cupboard?.ShowAttachedFromCupboardPositions(board.Animator);
    }

    /// <summary>Back to the town; the state change closes this screen.</summary>
    public void Action_ClickClose()
    {
        if (_leaving)
            return;
        _leaving = true;
        _factory.Get<GameplayStateMachine>().EnterAsync<LobbyState>(waitOpenSplash: true).Forget();
    }

    public void OnPointerDown(PointerEvent e)
    {
        Hints?.HintReset = true;
        M2E?.OnPointerDown(ToBoard(e));
    }

    public void OnPointerUp(PointerEvent e)
    {
        Hints?.HintReset = true;
        M2E?.OnPointerUp(ToBoard(e));
    }

    public void OnBeginDrag(PointerEvent e)
    {
        Hints?.HintReset = true;
        M2E?.OnBeginDrag(ToBoard(e));
    }

    public void OnDrag(PointerEvent e)
    {
        Hints?.HintReset = true;
        M2E?.OnDrag(ToBoard(e));
    }

    public void OnEndDrag(PointerEvent e)
    {
        Hints?.HintReset = true;
        M2E?.OnEndDrag(ToBoard(e));
    }

    private static M2PointerEvent ToBoard(PointerEvent e) => new(e.PointerId, e.Position, e.PressPosition);
}
