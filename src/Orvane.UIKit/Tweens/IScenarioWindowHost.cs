using Orvane.Engine;
using Orvane.UIKit.Windows;

namespace Orvane.UIKit.Tweens;

/// <summary>What the scenario player needs of the window layer: is a node a window's root, and a scope without UI input.</summary>
public interface IScenarioWindowHost
{
    bool IsWindowRoot(Node node);

    /// <summary>Turns UI input off until the answer is disposed; disposing twice releases once.</summary>
    IDisposable BlockInput();
}

/// <summary>The window manager's answer: window roots carry their lifecycle component, blocks go through the manager.</summary>
public sealed class WindowLayerHost : IScenarioWindowHost
{
    public static readonly WindowLayerHost Instance = new();

    public bool IsWindowRoot(Node node) => node.GetComponent<UIWindowLifecycle>() is not null;

    public IDisposable BlockInput() => new UIDisposeBlockInput();
}
