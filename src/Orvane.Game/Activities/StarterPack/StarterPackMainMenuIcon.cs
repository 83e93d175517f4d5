using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Icons;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.StarterPack;

/// <summary>
/// The starter pack's icon in the lobby: follows the running pack, hands its finish to the countdown's holder and
/// opens the pack on a tap.
/// </summary>
public sealed class StarterPackMainMenuIcon : UIActivityLobbyIcon, IViewModel
{
    public ActivityFinishHolder? _finishModelHolder;

    public StarterPackIconModelHolder? _iconModelHolder;

    private StarterPackActivityPart? _starterPackPart;

    protected override void OnStarted() => _iconModelHolder?.SetViewModel(this, false);

    protected override void OnActivityRefresh(IActivity? activity)
    {
        if (activity is null)
            return;
        if (activity.FindImplementation<IActivityFinish>() is ActivityFinish finish)
            _finishModelHolder?.SetViewModel(finish, false);
        _starterPackPart = activity.FindImplementation<StarterPackActivityPart>();
    }

    [BindableMethod]
    public void ShowWindow() => _starterPackPart?.ShowMainWindowFromIcon();
}

/// <summary>Binds the starter pack's lobby icon to its template.</summary>
public sealed class StarterPackIconModelHolder : ModelHolder<StarterPackMainMenuIcon>;
