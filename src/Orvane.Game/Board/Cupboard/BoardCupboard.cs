using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Screen;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Cupboard;

/// <summary>
/// Connects the cupboard to a shown board: items dropped on the cupboard button are stored and items taken out land
/// on a free cell; slot purchases are followed by the slot mediator.
/// </summary>
public sealed class BoardCupboard(
    M2ItemCupboard cupboard,
    UIM2Screen screen,
    ConfUIM2MainLocalization texts,
    Func<M2DragContext, bool> isOverCupboard
) : IM2CupboardItemReleaseProvider, IM2EndDragValidator, IDisposable
{
    private readonly List<M2Pos> _attached = [];

    /// <summary>The cells of items taken out while the cupboard was open, for their landing animation.</summary>
    public IReadOnlyList<M2Pos> Attached => _attached;

    public static BoardCupboard Attach(IFactory factory, UIM2Screen screen, M2E board, ConfUIM2MainLocalization texts)
    {
        var cupboard = factory.Get<M2ItemCupboard>();
        var connection = new BoardCupboard(cupboard, screen, texts, context =>
            screen.CupboardTarget?.IsDragOver(context, board) == true
        );
        cupboard.SetReleaseProvider(connection);
        board.RegisterEndDragValidator(connection);
        return connection;
    }

    public bool TryM2CupboardReleaseItem(IM2Item item, EnumM2FieldLayer layer)
    {
        if (screen.M2E is not { } board)
            return false;
        var from = screen.CupboardTarget?.WorldCenter ?? Vector3.Zero;
        if (M2Extensions.ExecuteExternalToFiledBhv(board, item, layer, from, out var to))
        {
            _attached.Add(to);
            return true;
        }
        screen.ShowMessage(texts.message_full_field, M2Pos.None);
        return false;
    }

    /// <summary>The cupboard closed: what was taken out lands on its cells now that the board is in sight.</summary>
    public void ShowAttachedFromCupboardPositions(IM2Animator animator)
    {
        foreach (var pos in _attached)
            if (!pos.IsNone())
                animator.AttachFromUIPos(pos);
        _attached.Clear();
    }

    /// <summary>
    /// False when the drop went into the cupboard; the board then does nothing more. While a guided move holds the
    /// board, nothing goes into the cupboard: the move's item must stay where the guide points.
    /// </summary>
    public bool TryValidateEndDrag(M2DragContext context)
    {
        if (screen.M2E is not { } board || board.IsDragLock() || !isOverCupboard(context))
            return true;
        var item = board.FieldItem.At(context.Layer, context.StartGridPos);
        if (item is null || !M2Extensions.CanPutIntoInventory(item, board))
        {
            screen.ShowMessage(texts.message_non_inventory_item, context.StartGridPos);
            return true;
        }
        if (!cupboard.TryCapture(item, context.Layer))
        {
            screen.ShowMessage(texts.message_full_inventory, context.StartGridPos);
            return true;
        }
        M2Extensions.ExecuteDeleteItemBhv(board, context.StartGridPos);
        board.Deselect();
        board.Animator.OnBoosterEndDrag(context.Layer, context.StartGridPos);
        return false;
    }

    public void Dispose() => cupboard.RemoveReleaseProvider();
}
