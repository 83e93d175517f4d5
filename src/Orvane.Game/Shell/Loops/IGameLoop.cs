using Orvane.Core;

namespace Orvane.Game.Shell.Loops;

/// <summary>The loop of one game layer: started once with the layer's container, then ticked each frame once ready.</summary>
public interface IGameLoop : IDisposable
{
    void Start(IFactory factory);

    void Tick();

    bool IsReady();

    void OnApplicationPause(bool paused);
}
