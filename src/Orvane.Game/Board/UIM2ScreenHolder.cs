using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board;

/// <summary>Holds the board screen for the views of its own template that show its texts.</summary>
public sealed class UIM2ScreenHolder : ModelHolder<UIM2Screen>;
