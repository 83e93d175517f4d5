/*
 * Fades board items during a booster drag and restores them afterwards. The start of a drag scans
 * the field and passes each cell the booster cannot use to Dim, which lowers the alpha of its
 * sprites and texts and records them in two lists. The end of the drag walks those lists, so only
 * what Dim recorded is restored.
 */
using Orvane.Engine;
using Orvane.Game.Board.Field;
using Orvane.Game.Board.Items;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Boosters;

/// <summary>
/// While a booster is dragged, every item it cannot act on fades, so the ones it can stand out; an item under a
/// strong block vanishes. Everything faded comes back when the drag ends.
/// </summary>
public sealed class M2BoosterTargetHighlightController(M2E board) : IM2FullDragListener
{
    public const float DimAlpha = 0.5f;
    private const int StrongBlockHealth = 3;

    /// <summary>
    /// The order matters: Dim reads the block's health on the Blocks pass to choose the alpha for
    /// the Items pass.
    /// </summary>
    private static readonly EnumM2FieldLayer[] DimmedLayers = [EnumM2FieldLayer.Blocks, EnumM2FieldLayer.Items];

    private readonly List<SpriteRenderer> _sprites = [];
    private readonly List<Text> _texts = [];

    public IReadOnlyList<SpriteRenderer> DimmedSprites => _sprites;

    public void OnM2BeginDrag(M2DragContext context)
    {
        _sprites.Clear();
        _texts.Clear();
        var field = board.FieldItem;
        if (field.At(context.Layer, context.StartGridPos) is not { IsEmpty: false } dragged)
            return;
        // Dragging anything but a booster stops here with both lists empty, so the end of the drag
        // restores nothing.
        if (M2Extensions.GetComponent<IM2Booster>(dragged) is not { } booster)
            return;
        board.Animator.OnBoosterBeginDrag(context.Layer, context.StartGridPos);
        for (var y = 0; y < field.Height; y++)
        for (var x = 0; x < field.Width; x++)
        {
            var cell = new M2Pos(x, y);
            // Left as they are: the dragged cell, cells without an item, items of the booster's
            // own proto, and valid targets.
            if (
                cell == context.StartGridPos
                || field.At(EnumM2FieldLayer.Items, cell) is not { IsEmpty: false } item
                || item.Proto!.id == booster.Proto.id
                || booster.CanUse(board, cell)
            )
                continue;
            Dim(cell);
        }
    }

    public void OnM2Drag(M2DragContext context) { }

    public void OnM2EndDrag(M2DragContext context)
    {
        // Views may be destroyed during the drag, so those are skipped. The rest get alpha 1,
        // whatever they had before.
        foreach (var sprite in _sprites)
            if (!sprite.IsDestroyed)
                sprite.Color = sprite.Color.WithAlpha(1f);
        foreach (var text in _texts)
            if (!text.IsDestroyed)
                text.Color = text.Color.WithAlpha(1f);
        _sprites.Clear();
        _texts.Clear();
    }

    private void Dim(M2Pos cell)
    {
        // With block health 3 the block fades to 0.5 and its item to 0; with health 2 both get
        // 0.5.
        var alpha = DimAlpha;
        foreach (var layer in DimmedLayers)
        {
            if (board.FieldView.At(layer, cell) is { } view && ViewObject(view) is { IsDestroyed: false } node)
            {
                foreach (var sprite in node.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                {
                    sprite.Color = sprite.Color.WithAlpha(alpha);
                    _sprites.Add(sprite);
                }
                foreach (var text in node.GetComponentsInChildren<Text>(includeInactive: true))
                {
                    text.Color = text.Color.WithAlpha(alpha);
                    _texts.Add(text);
                }
            }
            // What a strong block covers stays out of sight.
            if (
                layer == EnumM2FieldLayer.Blocks
                && board.FieldItem.At(EnumM2FieldLayer.Blocks, cell) is { IsEmpty: false, Health: >= StrongBlockHealth }
            )
                alpha = 0f;
        }
    }

    private static Node? ViewObject(IM2ItemViewModel view) => (view as M2ItemViewModel)?.ViewObject;
}
