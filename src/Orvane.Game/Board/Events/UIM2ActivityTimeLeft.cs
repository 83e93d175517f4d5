using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board;

/// <summary>Gives a board event icon the end of its activity's run, for the icon's timer.</summary>
public sealed class UIM2ActivityTimeLeft : ModelBehaviour<UIM2ActivityTimeLeft>, IInjectionTarget
{
    [InjectOptional]
    private IActivity? _activity = null;

    private readonly Property<long> _never = new();

    public Property<long> FinishStamp => _activity?.FindImplementation<IActivityFinish>()?.FinishStamp ?? _never;

    public void FinishInjection() => SetViewModel(this, false);
}
