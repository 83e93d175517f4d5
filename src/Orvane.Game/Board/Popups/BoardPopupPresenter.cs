using Orvane.Core;
using Orvane.Game.Board.Boosters;
using Orvane.M2;

namespace Orvane.Game.Board.Popups;

/// <summary>
/// The board screen's answers to its modules: the booster question, the bubble burst and the choice chest, each
/// open until the board goes.
/// </summary>
public sealed class BoardPopupPresenter(IFactory factory, Func<M2E?> board)
    : IBoosterPresenter,
        IBurstBubblePresenter,
        IPendingChoiceChestPresenter,
        IDisposable
{
    private readonly CancellationTokenSource _cts = new();

    /// <summary>Ends with the board screen; every popup opened through it closes then.</summary>
    public CancellationToken Token => _cts.Token;

    public void ShowBoosterUseConfirmationWindow(IM2Booster booster, M2Pos pos, Action<EnumStatusConfirmation> callback)
    {
        if (board() is not { } m2e || _cts.IsCancellationRequested)
        {
            callback(EnumStatusConfirmation.Canceled);
            return;
        }
        UIM2BoosterUseConfirmationScreen.Open(factory, m2e, booster, pos, _cts.Token, callback);
    }

    public void ShowBurstBubbleWindow(M2Pos pos, bool isFree, bool isTutorialMode)
    {
        if (board() is not { } m2e || _cts.IsCancellationRequested)
            return;
        if (m2e.FieldItem.At(Orvane.Schema.EnumM2FieldLayer.Items, pos) is not { IsEmpty: false } item)
            return;
        if (M2Extensions.GetComponent<IM2ItemBubble>(item) is { } bubble)
            UIBurstBubbleScreen.Open(factory, m2e, bubble, pos, isFree, _cts.Token);
    }

    public void ShowPendingChoiceChestWindow(IM2ItemPendingChoiceChest chest, M2Pos pos)
    {
        if (board() is not { } m2e || _cts.IsCancellationRequested)
            return;
        UIM2PendingChoiceChestScreen.Open(factory, m2e, chest, pos, _cts.Token);
    }

    public void Dispose()
    {
        if (_cts.IsCancellationRequested)
            return;
        _cts.Cancel();
        _cts.Dispose();
    }
}
