using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Tutorial;

/// <summary>
/// Puts the tutorial runner in the scene once the game layer has reached the lobby, so its lessons carry on across
/// the lobby and the board, and takes it away with the layer.
/// </summary>
public sealed class TutorialHost(IFactory factory) : IDisposable
{
    public const string RunnerTemplate = "tutorial/runner";

    private Node? _runner;

    public TutorialRunner? Runner => _runner?.GetComponent<TutorialRunner>();

    /// <summary>Starts the runner the first time; later calls do nothing.</summary>
    public void Start(World world)
    {
        if (_runner is { IsDestroyed: false })
            return;
        var node = world.Assets.RequireTemplate(RunnerTemplate).Instantiate(null);
        factory.InjectRecursive(node);
        world.ActiveScene.Add(node);
        _runner = node;
    }

    public void Dispose()
    {
        if (_runner is { IsDestroyed: false } runner)
            runner.Destroy();
        _runner = null;
    }
}
