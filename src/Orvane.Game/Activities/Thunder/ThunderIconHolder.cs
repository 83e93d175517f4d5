using Orvane.Core;
using Orvane.Game.Activities.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Thunder;

/// <summary>Gives the thunder round's icon its event, so that a tap tells of the round again.</summary>
public sealed class ThunderIconHolder : ModelHolder<ActivityThunder>, IInjectionTarget
{
    [InjectOptional]
    private ActivityThunder? _thunder = null;

    public void FinishInjection()
    {
        if (_thunder is not null)
            SetViewModel(_thunder, false);
    }
}
