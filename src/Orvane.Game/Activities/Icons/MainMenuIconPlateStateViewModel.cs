using Orvane.Core;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Icons;

/// <summary>The state plate under a home-screen event icon: which phase the event is in and what waits for the player.</summary>
public sealed class MainMenuIconPlateStateViewModel : IViewModel
{
    public Property<bool> IsStartState { get; } = new();
    public Property<bool> IsCloseState { get; } = new();
    public Property<bool> IsOpenState { get; } = new();
    public Property<bool> WarnNotificator { get; } = new();
    public Property<int> NotificationAmount { get; } = new();
}
