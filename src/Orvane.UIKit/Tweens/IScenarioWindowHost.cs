using Orvane.Engine;

namespace Orvane.UIKit.Tweens;

/// <summary>What the scenario player needs of the window layer: is a node a window's root, and a scope without UI input.</summary>
public interface IScenarioWindowHost
{
    bool IsWindowRoot(Node node);

    /// <summary>Turns UI input off until the answer is disposed; disposing twice releases once.</summary>
    IDisposable BlockInput();
}
