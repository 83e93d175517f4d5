using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Profile;
using Orvane.Game.Rewards;
using Orvane.Game.Shell.States;
using Orvane.Game.Sounds;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.SprintOrders;

/// <summary>Shows the sprint on its lobby icon: its countdown, progress and tap.</summary>
public sealed class SprintOrdersLobbyIconHolder : ModelHolder<ActivitySprintOrders>;

/// <summary>The sprint's lobby icon: it hands the running sprint to the holder its template binds.</summary>
public sealed class SprintOrdersLobbyIcon : UIActivityLobbyIcon
{
    protected override void OnActivityRefresh(IActivity? activity)
    {
        if (activity?.FindImplementation<ActivitySprintOrders>() is { } part && !Node.IsDestroyed)
            Node.GetComponent<SprintOrdersLobbyIconHolder>()?.SetViewModel(part, false);
    }
}

/// <summary>A picture of the sprint with the player's own portrait in it.</summary>
public sealed class SprintOrdersIllustrationView : Component, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private IProfileManager? _profiles = null;

    public PlayerAvatarHolder? playerAvatarHolder;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        if (_profiles is not null)
            playerAvatarHolder?.SetViewModel(_profiles.MyProfile, false);
    }
}
