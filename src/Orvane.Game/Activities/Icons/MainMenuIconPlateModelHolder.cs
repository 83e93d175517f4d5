using Orvane.Core;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Icons;

/// <summary>Holds the plate of the event whose parts the icon injected; without its icon part it holds nothing.</summary>
public sealed class MainMenuIconPlateModelHolder : ModelHolder<MainMenuIconPlateStateViewModel>, IInjectionTarget
{
    [Inject]
    private ActivityMainMenuIconPart? _iconPart = null;

    protected override void OnStarted()
    {
        if (_iconPart is not null)
            SetViewModel(_iconPart.PlateStateViewModel, false);
    }
}
