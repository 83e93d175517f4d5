using Orvane.Core;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Icons;

/// <summary>Holds the plate of the event whose parts the icon injected; without its icon part it holds nothing.</summary>
/// <remarks>
/// The column first injects a new icon without the event's parts, then the icon injects its children with them: the
/// part is optional, and the plate is taken as soon as an injection brings it.
/// </remarks>
public sealed class MainMenuIconPlateModelHolder : ModelHolder<MainMenuIconPlateStateViewModel>, IInjectionTarget
{
    [InjectOptional]
    private ActivityMainMenuIconPart? _iconPart = null;

    public void FinishInjection() => Take();

    protected override void OnStarted() => Take();

    private void Take()
    {
        if (_iconPart is not null && !ReferenceEquals(ViewModel, _iconPart.PlateStateViewModel))
            SetViewModel(_iconPart.PlateStateViewModel, false);
    }
}
