using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Lobby;

/// <summary>Holds the home screen for the views of its own template that show its texts.</summary>
public sealed class UIMainMenuScreenHolder : ModelHolder<UIMainMenuScreen>;
