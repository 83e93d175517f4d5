using Orvane.Content;
using Orvane.Engine;

namespace Orvane.Content.Tests;

/// <summary>A headless world whose store holds a few small templates, with the pool and catalog started afresh.</summary>
[Collection("asset pool")]
public abstract class PoolWorld : IDisposable
{
    protected PoolWorld()
    {
        World.ResetProcessState();
        Host = new HeadlessHost();
        foreach (var name in new[] { "ui/coin", "ui/panel" })
            Host.World.Assets.AddTemplate(Compile(name, $"name: {name[3..]}\nchildren:\n  - {{ name: Inner }}\n"));
        AddressableAssetsEntries.Load("""{"Addresses":[]}""", """{"Addresses":[]}""");
        Assets.Loader.UseAddressables(new NoAddressables());
        Assets.Init();
    }

    protected HeadlessHost Host { get; }

    protected static CompiledTemplate Compile(string path, string yaml) =>
        new TemplateCompiler(p => p == path ? ($"{p}.yaml", yaml) : null).Compile(path);

    protected T Run<T>(Task<T> task)
    {
        RunUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Steps frames until the condition holds, giving network work on other threads real time to arrive.</summary>
    protected void RunUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("the condition did not come true in time");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public virtual void Dispose() => Host.Dispose();
}
