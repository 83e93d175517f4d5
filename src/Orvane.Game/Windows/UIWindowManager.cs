using Orvane.Core;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Windows;

/// <summary>The game's window manager: every window it makes that is a simple window gets the service container.</summary>
public sealed class UIWindowManager(IFactory factory) : UI
{
    private readonly IFactory _factory = factory;

    public override UIWindowBase New(Type type, string prefab)
    {
        var window = base.New(type, prefab);
        if (window is UISimpleWindow simple)
            simple.Setup(_factory);
        return window;
    }
}
