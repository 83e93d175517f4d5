using Orvane.M2;

namespace Orvane.Game.Board.ItemWidget;

/// <summary>Opens the window that explains a board item: the item info, a booster or ice popup, a choice chest.</summary>
public interface IItemInfoPresenter
{
    void ShowItemInfoWindow(IM2Item item);
}
