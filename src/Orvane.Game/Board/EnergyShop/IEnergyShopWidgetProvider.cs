using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.EnergyShop;

/// <summary>An activity part that puts a widget of its own at the foot of the energy shop.</summary>
public interface IEnergyShopWidgetProvider
{
    /// <summary>The widget's template path, empty for none, and the view model its holder shows.</summary>
    string GetBottomWidgetTemplate(out IViewModel? viewModel);
}
