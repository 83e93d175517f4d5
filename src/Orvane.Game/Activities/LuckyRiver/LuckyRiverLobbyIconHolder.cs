using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Orders;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Widgets;

namespace Orvane.Game.Activities.LuckyRiver;

/// <summary>The river's icon in the lobby: binds the running river for its template.</summary>
public sealed class LuckyRiverLobbyIconHolder : ModelHolder<ActivityLuckyRiver>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivityLuckyRiver? _part = null;

    public void BeforeInjection() { }

    public void FinishInjection()
    {
        if (_part is null)
            return;
        SetViewModel(_part, false);
        UIExtensions.SetCompetedTimerText(Node, _part.CompletedEventTimerText.Value);
    }
}
