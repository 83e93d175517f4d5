using Orvane.Core;
using Orvane.Game.Activities.Windows;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.EventBoard;

/// <summary>
/// The fair's greeting: its "Let's go" takes the player to the fair's own board, as the greeting says, from the town
/// or the main board alike; its close and the back key leave the player where they were.
/// </summary>
public sealed class SeasideFairStartScreen : ActivityStartScreen, IViewModel
{
    [InjectOptional]
    private ActivityM2Event? _entry = null;

    protected override void OnStarted() => Node.GetComponent<SeasideFairStartScreenHolder>()?.SetViewModel(this, false);

    [BindableMethod]
    public void LetsGo()
    {
        CloseHandler?.Invoke();
        _entry?.OnMainIconClick();
    }
}

/// <summary>Binds the fair's greeting template to its screen.</summary>
public sealed class SeasideFairStartScreenHolder : ModelHolder<SeasideFairStartScreen>;
