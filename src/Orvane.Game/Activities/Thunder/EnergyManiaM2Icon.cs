using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Thunder;

/// <summary>The thunder round beside the board: binds the round, its countdown and its tap.</summary>
public sealed class EnergyManiaM2Icon : ModelHolder<ActivityThunder>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivityThunder? _part = null;

    protected override void OnStarted()
    {
        base.OnStarted();
        if (_part is not null)
            SetViewModel(_part, false);
    }
}
