using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Windows;

/// <summary>A simple window that is its own view model: its template's holder at the root is given the window.</summary>
public abstract class UISimpleViewModelWindow : UISimpleWindow, IViewModel
{
    public override void OnVisualsAttached()
    {
        BindCloseButtons();
        BindSelf();
        var holder = Visuals!.GetComponent<ViewModelHolderBase>()
            ?? throw new NullReferenceException(
                $"{GetType().Name}: the template '{Meta.Prefab}' has no view-model holder at its root."
            );
        holder.ViewModel = this;
    }
}
