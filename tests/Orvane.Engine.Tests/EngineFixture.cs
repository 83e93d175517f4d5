namespace Orvane.Engine.Tests;

/// <summary>A headless host with process-wide state reset before and after each test.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        World.ResetProcessState();
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    protected World World => Host.World;

    public void Dispose()
    {
        Host.Dispose();
        World.ResetProcessState();
        GC.SuppressFinalize(this);
    }
}
