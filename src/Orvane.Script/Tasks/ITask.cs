namespace Orvane.Script;

/// <summary>Anything a task manager ticks each frame: fibers and behaviour-tree nodes.</summary>
public interface ITask
{
    bool Tick();

    void Stop();

    void Release();
}
