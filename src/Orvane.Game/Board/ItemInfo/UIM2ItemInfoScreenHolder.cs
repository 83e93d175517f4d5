using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Popups;
using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.ItemInfo;

/// <summary>The item info template's root: shows the screen and lays out an item view for each entry of its rows.</summary>
public sealed class UIM2ItemInfoScreenHolder : BoardPopupHolder
{
    public const string CellTemplate = "board/item_info_cell";

    public UIM2ItemInfoScreen? Screen { get; private set; }

    public void Bind(UIM2ItemInfoScreen screen)
    {
        Screen = screen;
        Show(screen);
        screen.Changed += Layout;
        screen.Locked += text => Node.ShowInfoFText(text, offset: System.Numerics.Vector3.Zero, rewriteOld: true);
        Layout();
    }

    /// <summary>Asks the board to place one of the shown item; the button shows only in developer mode.</summary>
    public void Action_DebugAddSelectedItem()
    {
        if (Screen is { ShowDebugAddBtn.Value: true, Target: { } target })
            EventBus.Fire(new DebugSpawnM2Item(target));
    }

    private void Layout()
    {
        if (Screen is not { } screen)
            return;
        Fill("SequenceRow", screen.Sequence);
        Fill("GeneratedRow", screen.Generated);
        Fill("GeneratedNextLevelRow", screen.GeneratedNextLevel);
        Fill("SourceSequenceRow", screen.SourceSequence);
    }

    private void Fill(string rowName, ViewModelList<UIM2ItemViewModel> views)
    {
        if (Node.FindDeep(rowName) is not { } row || World?.Assets.Template(CellTemplate) is not { } template)
            return;
        foreach (var child in row.Children.ToList())
            child.Destroy();
        var width = 0f;
        foreach (var view in views)
        {
            var cell = template.Instantiate(row);
            cell.GetComponent<UIM2ItemViewHolder>()?.Bind(view);
            width += cell.GetComponent<RectTransform>()?.Size.X ?? 0;
        }
        FitRow(row, width, views.Count);
    }

    // A long chain or a rich drop list is wider than the dialog: the row is widened, about its middle, to hold every
    // cell and then shrunk as a whole to the dialog's width, so no cell stands past its edge.
    private static void FitRow(Node row, float cellsWidth, int count)
    {
        if (row.GetComponent<RectTransform>() is not { } rect)
            return;
        var spacing = row.GetComponent<HorizontalLayoutGroup>()?.Spacing ?? 0;
        var needed = cellsWidth + spacing * Math.Max(0, count - 1);
        var widened = rect.OffsetMax.X - rect.OffsetMin.X;
        var available = rect.Size.X - widened;
        var extra = needed > available && available > 0 ? (needed - available) / 2 : 0;
        rect.OffsetMin = new System.Numerics.Vector2(-extra, rect.OffsetMin.Y);
        rect.OffsetMax = new System.Numerics.Vector2(extra, rect.OffsetMax.Y);
        var scale = extra > 0 ? available / needed : 1f;
        row.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
    }
}

/// <summary>Asks the board to place one item of a prototype; fired by the item info window's developer button.</summary>
public readonly record struct DebugSpawnM2Item(ProtoM2Item Proto);
