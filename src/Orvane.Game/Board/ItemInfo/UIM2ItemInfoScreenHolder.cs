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
        foreach (var view in views)
            template.Instantiate(row).GetComponent<UIM2ItemViewHolder>()?.Bind(view);
    }
}

/// <summary>Asks the board to place one item of a prototype; fired by the item info window's developer button.</summary>
public readonly record struct DebugSpawnM2Item(ProtoM2Item Proto);
