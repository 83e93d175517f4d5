using System.Runtime.CompilerServices;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Content;

/// <summary>
/// Loads from the content the game shipped with, which the world's asset store holds in full. An asynchronous load
/// still takes a frame, as a load from the package would, so callers see the same order either way.
/// </summary>
public sealed class ResourceLoader : BaseAssetLoader
{
    public const string PrefabExtension = ".prefab";

    public override Task<long> GetDownloadSize(string path) => Task.FromResult(0L);

    public override Task Download(string path, IProgress<float>? progress) =>
        Task.FromException(
            new InvalidOperationException(
                string.Format(
                    "{0}('{1}') makes no sense for asset loader '{2}'. Most likely, {3} should be used here!",
                    "Download",
                    path,
                    nameof(ResourceLoader),
                    nameof(AddressableLoader)
                )
            )
        );

    protected override string FormatPath(string originalPath, Type type) =>
        !originalPath.Contains('.') && type == typeof(Node) ? originalPath + PrefabExtension : originalPath;

    protected override object? LoadInternalSync(string path, Type type) => Find(WithoutExtension(path), type);

    [AsyncMethodBuilder(typeof(SharedTaskBuilder<>))]
    protected override async Task<object?> LoadInternalAsync(string path, Type type)
    {
        await Frames.Next();
        return Find(WithoutExtension(path), type);
    }

    /// <summary>
    /// A template stands for the scene object it builds, a sprite reference wraps the sprite of its path; other types are
    /// the store's assets as they are.
    /// </summary>
    private static object? Find(string name, Type type)
    {
        var store = (World.Current ?? throw new InvalidOperationException("Asset loader: no world is running.")).Assets;
        if (type == typeof(SpriteRef))
            return store.Sprite(name) is { } sprite ? new SpriteRef(sprite) : null;
        return type == typeof(Node) ? store.Template(name) : store.Resolve(type, name);
    }

    private static string WithoutExtension(string path)
    {
        var dot = path.LastIndexOf('.');
        return dot > path.LastIndexOf('/') ? path[..dot] : path;
    }
}
