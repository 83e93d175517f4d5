using Orvane.Engine;
using Orvane.Game.Windows;

namespace Orvane.Game.Payments;

/// <summary>Makes a button close the window it belongs to, in the windows that sell goods.</summary>
[Requires(typeof(Button))]
public sealed class CloseHandlerWidget : ButtonCloseHandler;
