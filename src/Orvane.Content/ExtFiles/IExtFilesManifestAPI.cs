namespace Orvane.Content;

/// <summary>Where a track's remote manifest comes from.</summary>
public interface IExtFilesManifestAPI
{
    Task<ExtFiles.ManifestResult> RetrieveManifest(string trackId, CancellationToken cancellationToken);

    bool IsRemote();
}

/// <summary>The manifest client of a game that does not update its content: every answer is "no manifest".</summary>
public sealed class ExtFilesManifestAPINull : IExtFilesManifestAPI
{
    public Task<ExtFiles.ManifestResult> RetrieveManifest(string trackId, CancellationToken cancellationToken) =>
        Task.FromResult(ExtFiles.ManifestResult.NewNow(trackId));

    public bool IsRemote() => false;
}
