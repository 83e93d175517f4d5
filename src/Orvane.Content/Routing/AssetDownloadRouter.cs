using Orvane.Core;

namespace Orvane.Content;

/// <summary>Says which content root asset downloads go to now.</summary>
public interface IAssetDownloadRouter
{
    string GetCurrentDownloadRoot();
}

/// <summary>The content roots in order of preference, shared with the external content store; the first one serves.</summary>
public sealed class AssetDownloadRouter : IAssetDownloadRouter
{
    private IReadOnlyList<string>? _roots;

    public void Setup(IReadOnlyList<string> staticContentRoots)
    {
        Error.Assert(_roots is null || _roots.Count == 0, "Double setup not allowed, call {0} first", nameof(Shutdown));
        _roots = staticContentRoots;
        AddressableLoader.Router = this;
    }

    public bool IsReady() => _roots is { Count: > 0 };

    public void Shutdown()
    {
        _roots = null;
        if (AddressableLoader.Router == this)
            AddressableLoader.Router = null;
    }

    public string GetCurrentDownloadRoot() => _roots is { Count: > 0 } roots ? roots[0] : "";
}
