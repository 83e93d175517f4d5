using Orvane.Engine;
using Orvane.UIKit.Windows;

namespace Orvane.UIKit.Widgets.Small;

/// <summary>Passes a click on a window's own dark background to the top window that shows a background, while input is on.</summary>
public sealed class UIBackgroundClickHandler : Component, IPointerClickHandler
{
    public void OnClick()
    {
        if (!UI.IsNull && UI.Instance.InputEnabled)
            UI.Instance.OnBackgroundClicked();
    }

    public void OnPointerClick(PointerEvent e) => OnClick();
}
