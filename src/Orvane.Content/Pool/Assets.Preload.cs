using System.Runtime.CompilerServices;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Content;

public static partial class Assets
{
    public static Task<Node?> RequestAsync(string prefab, Params prms, CancellationTokenSource? tokenSource = null) =>
        RequestAsync<Node>(prefab, prms, tokenSource);

    public static Task<T?> RequestAsync<T>(string name, CancellationTokenSource? tokenSource = null)
        where T : class => RequestAsync<T>(name, DefaultParams, tokenSource);

    /// <summary>
    /// The asynchronous request: the template loads without stalling the loop, then the preloaded instance is handed
    /// out. A name that is missing gives none when the parameters allow it, so a caller never meets an unobserved fault.
    /// </summary>
    [AsyncMethodBuilder(typeof(SharedTaskBuilder<>))]
    public static async Task<T?> RequestAsync<T>(string name, Params prms, CancellationTokenSource? tokenSource = null)
        where T : class
    {
        if (string.IsNullOrEmpty(name))
            throw new ArgumentException("Empty prefab name requested from Assets");
        BindWorld();
        if (!IsInstanced(typeof(T)))
            return await SharedAsync<T>(name, prms);
        var found = FindInPool(name, typeof(T));
        if (found.Result is { } free)
        {
            ActivateWithParams(prms, free);
            return Cast<T>(free.Asset, name);
        }
        var waited = false;
        if (PendingPreloadRequestTry(name, typeof(T)) is { } pending)
        {
            waited = true;
            Log.Debug(string.Format("Preloading request for {0} ({1}) already exists, will wait", name, typeof(T)));
            await Frames.Until(() => !_pendingPreloadRequests.Contains(pending));
            if (tokenSource?.IsCancellationRequested == true)
                return null;
        }
        // The other request's instance is its own; this one preloads (or finds) a free instance for itself.
        var made = await Preload(new PreloadRequest(name, typeof(T), 1, prms.ForceAssetMark), prms.CanBeNull);
        if (tokenSource?.IsCancellationRequested == true)
            return null;
        if (made < 0)
        {
            // The request waited for another one's load of the name, and still nothing came of it.
            if (waited)
                Log.Error("Empty cache for asset: " + name);
            return null;
        }
        return Request<T>(name, prms with { PreloadedAssetsOnlyExpected = true });
    }

    private static async Task<T?> SharedAsync<T>(string name, Params prms)
        where T : class
    {
        var asset = await Loader.LoadAssetAsync(name, typeof(T));
        if (asset is null && !prms.CanBeNull)
            throw new InvalidOperationException(
                string.Format("Failed to load asset async {0}: loader returned null", name)
            );
        return Cast<T>(asset, name);
    }

    private static PreloadRequest? PendingPreloadRequestTry(string name, Type type)
    {
        for (var i = _pendingPreloadRequests.Count - 1; i >= 0; i--)
        {
            var r = _pendingPreloadRequests[i];
            if (r.Amount >= 1 && r.Type == type && r.Prefab == name)
                return r;
        }
        return null;
    }

    /// <summary>Makes the template known and enough free instances ready under the mark; answers how many it made.</summary>
    public static Task<int> PreloadAsync<T>(string prefab, int neededInstancesCount, uint forceAssetMark = 0) =>
        PreloadAsync(new PreloadRequest(prefab, typeof(T), neededInstancesCount, forceAssetMark));

    public static Task<int> PreloadAsync(string prefab, Type type, int neededInstancesCount, uint forceAssetMark = 0) =>
        PreloadAsync(new PreloadRequest(prefab, type, neededInstancesCount, forceAssetMark));

    public static Task<int> PreloadAsync(PreloadRequest r) => Preload(r, canBeNull: false);

    /// <summary>Starts every request at once and answers the instances made by all of them.</summary>
    public static async Task<int> PreloadAsync(IReadOnlyList<PreloadRequest> reqs)
    {
        var tasks = new Task<int>[reqs.Count];
        for (var i = 0; i < reqs.Count; i++)
            tasks[i] = PreloadAsync(reqs[i]);
        var made = await Task.WhenAll(tasks);
        return made.Sum();
    }

    // -1 means the name is missing and the caller allowed that.
    private static async Task<int> Preload(PreloadRequest r, bool canBeNull)
    {
        BindWorld();
        if (r.Type == typeof(Atlas))
            return await Loader.PreloadAtlas(r.Prefab);
        var (freeCount, template) = CountFreeInPool(r.Prefab, r.Type);
        var instancesCount = r.Amount - freeCount;
        var mark = r.AssetMark != 0 ? r.AssetMark : CurrentMark;
        if (instancesCount < 1 && template is not null)
            return 0;
        template ??= await LoadTemplate(r);
        if (template is null)
        {
            if (canBeNull)
                return -1;
            throw new KeyNotFoundException(
                string.Format("Failed to load asset async {0}: loader returned null", r.Prefab)
            );
        }
        if (instancesCount < 1)
        {
            ListFor(r.Prefab, template).AssetMark = mark;
            return 0;
        }
        MakeInstances(r, template, instancesCount, mark);
        return instancesCount;
    }

    [AsyncMethodBuilder(typeof(SharedTaskBuilder<>))]
    private static async Task<object?> LoadTemplate(PreloadRequest r)
    {
        _pendingPreloadRequests.Add(r);
        try
        {
            return await Loader.LoadAssetAsync(r.Prefab, r.Type);
        }
        // A load cancelled because its world ended stays a cancellation: nobody is left to fail.
        catch (Exception e) when (!Failures.IsCancellation(e))
        {
            throw new InvalidOperationException(string.Format("Failed to load asset async {0}: {1}", r.Prefab, e), e);
        }
        finally
        {
            _pendingPreloadRequests.Remove(r);
        }
    }

    // Copies are made of the first, already inactive instance, so they never wake up on the way into the pool. A data
    // object (a sprite reference) has no scene copy: each of its instances is made from the template.
    private static void MakeInstances(PreloadRequest r, object template, int count, uint mark)
    {
        var first = Instantiate(template, r.Prefab) ?? throw new InvalidOperationException(r.Prefab);
        var item = AddToPool(r.Prefab, template, first, r.Type, mark);
        ActivateWithParams(new Params(false, null), item);
        if (item.Node is not { } node)
        {
            for (var i = 1; i < count; i++)
            {
                var data = Instantiate(template, r.Prefab) ?? throw new InvalidOperationException(r.Prefab);
                ActivateWithParams(new Params(false, null), AddToPool(r.Prefab, template, data, r.Type, mark));
            }
            return;
        }
        PreloadTextures(node);
        for (var i = 1; i < count; i++)
        {
            var copy = node.Clone(Holder(), keepWorldPosition: true);
            copy.Name = node.Name;
            copy.GetComponent<ObjectReleaser>()?.Register(r.Prefab);
            AddToPool(r.Prefab, template, copy, r.Type, mark);
        }
    }

    /// <summary>
    /// Asks the renderer to load, ahead of display, every texture page the instance draws from, its inactive parts
    /// included, so the first frame that shows it does not wait for them.
    /// </summary>
    public static void PreloadTextures(Node node) => PreloadTextures(node, held: null);

    /// <summary>
    /// Loads the instance's pages ahead of display as <see cref="PreloadTextures(Node)"/> does, and holds them resident
    /// while it waits hidden, however long that is; the pages held are added to <paramref name="held"/>, to be let go
    /// with <see cref="ReleaseTextures"/> when the instance goes.
    /// </summary>
    public static void HoldTextures(Node node, List<int> held) => PreloadTextures(node, held);

    /// <summary>Lets go of the pages <see cref="HoldTextures"/> held, and empties the list.</summary>
    public static void ReleaseTextures(List<int> held)
    {
        foreach (var page in held)
            TexturePages.Shared.Release(page);
        held.Clear();
    }

    private static void PreloadTextures(Node node, List<int>? held)
    {
        var pages = TexturePages.Shared;
        foreach (var component in node.GetComponentsInChildren<Component>(includeInactive: true))
        {
            var page = component switch
            {
                Image { Sprite: { } sprite } => sprite.Page,
                SpriteRenderer { Sprite: { } sprite } => sprite.Page,
                ParticleEmitter { Sprite: { } sprite } => sprite.Page,
                Text { Font: { } font } => font.PageId,
                _ => TexturePages.White,
            };
            pages.Prefetch(page);
            if (held is null || page == TexturePages.White)
                continue;
            pages.Hold(page);
            held.Add(page);
        }
    }
}
