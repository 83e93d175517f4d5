namespace Orvane.Content;

/// <summary>The bundle system before one is installed: it serves nothing, and says so.</summary>
public sealed class NoAddressables : IAddressableSystem
{
    public AssetLoadHandle Load(string key) =>
        new(Task.FromException<object?>(new InvalidOperationException($"no asset bundles are installed for '{key}'")));

    public Task<long> GetDownloadSize(string key) => Task.FromResult(0L);

    public DownloadHandle DownloadDependencies(string key) =>
        new(Task.FromException(new InvalidOperationException($"no asset bundles are installed for '{key}'")), () => 0);
}
