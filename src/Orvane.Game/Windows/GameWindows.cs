using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Windows;

/// <summary>Brings the game's window manager up with a game layer and takes it down with it.</summary>
public static class GameWindows
{
    public const string DefaultLayer = "UI Default";
    public const string UINamespace = "Orvane.Game.UIKit";

    private static readonly BaseUIWindowInitializer DefaultFeedback = UIIntegration.AddDefaultFeedback;

    /// <summary>Creates the window manager, binds it, loads the UI root and the default feedback.</summary>
    public static UIWindowManager Start(IFactory factory)
    {
        using var timer = new ProfilingTimer("UI Init");
        var manager = new UIWindowManager(factory);
        factory.Bind<IUIWindowManager>(manager);
        factory.Bind<UI>(manager);
        manager.Init(DefaultLayer, UINamespace, typeof(GameWindows).Assembly.GetName().Name);
        UIIntegration.Init(factory);
        manager.GlobalInitializer += DefaultFeedback;
        Orvane.UIKit.Lists.VirtualListView.AddDefaultFeedback = UIIntegration.AddDefaultFeedback;
        return manager;
    }

    /// <summary>Closes every window as a game shutdown, then lets the layer's container go before the manager.</summary>
    public static void CloseAll(IFactory factory) => factory.Find<UI>()?.CloseAllImmediately(null, gameShutdown: true);

    public static void Stop(UIWindowManager? manager)
    {
        if (manager is null)
            return;
        manager.GlobalInitializer -= DefaultFeedback;
        manager.Shutdown();
        UIIntegration.Shutdown();
    }
}
