using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Content;

/// <summary>
/// The asset pool: hands out instances of templates by name and takes them back for reuse, counts the live instances
/// of each name so the loading layer can let go of an asset nobody uses, and drops pooled instances by asset mark.
/// </summary>
/// <remarks>
/// A free instance waits, inactive, under the pool's holder in the persistent scene. The pool is per world: a new
/// world (a restart of the host, a test) starts an empty pool.
/// </remarks>
public static partial class Assets
{
    private const string FreezeNote = "the engine's asset loading and cause a freeze.";

    private static readonly Dictionary<string, uint> _ref2Count = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, uint> KeepInMemoryAssets = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, InstanceList> PoolByPrefab = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, PoolItem> PoolByInstance = [];
    private static readonly Stack<uint> _marks = new();
    private static readonly List<PreloadRequest> _pendingPreloadRequests = [];
    private static bool _unloadInProgress;
    private static World? _world;
    private static Node? _holder;
    private static uint _nextId;

    public static readonly Params DefaultParams = new(true, null);

    /// <summary>Turns on the error lines for pool misses, when looking for instances made on the spot.</summary>
    public static bool WarnPoolMiss { get; set; }

    public static AssetLoading Loader { get; } = new();

    public static IReadOnlyDictionary<string, uint> Ref2Count => _ref2Count;

    /// <summary>How many templates are being loaded in the background now; a request on the spot meanwhile stalls.</summary>
    public static int PendingLoads => _pendingPreloadRequests.Count;

    public static uint CurrentMark => _marks.TryPeek(out var mark) ? mark : 0;

    /// <summary>Marks a string literal in code as an asset name.</summary>
    public static string R(string name) => name;

    /// <summary>Starts the run's counts afresh; pooled instances stay.</summary>
    public static void Init()
    {
        _unloadInProgress = false;
        Loader.Reset();
        _pendingPreloadRequests.Clear();
        _ref2Count.Clear();
        KeepInMemoryAssets.Clear();
        BindWorld();
    }

    /// <summary>A synchronous request for an instance of a template, active and detached.</summary>
    public static Node Request(string prefab) => Request<Node>(prefab)!;

    public static T? Request<T>(string name)
        where T : class => Request<T>(name, DefaultParams);

    /// <summary>
    /// An instance of the named template as <typeparamref name="T"/>: a free pooled one, else a new one; an asset that
    /// is not a template (a sprite, a sound) is shared, not instantiated, and comes back as it is.
    /// </summary>
    public static T? Request<T>(string name, Params prms)
        where T : class
    {
        if (string.IsNullOrEmpty(name))
            throw new ArgumentException("Empty prefab name requested from Assets");
        BindWorld();
        if (!IsInstanced(typeof(T)))
            return Shared<T>(name, prms);
        var found = FindInPool(name, typeof(T));
        var item = found.Result;
        if (item is null)
        {
            var template = TemplateFor<T>(name, found.TemplateAsset, prms);
            if (template is null)
                return null;
            prms.PreprocessAsset?.Invoke(template);
            var instance = prms.Instantiate ? Instantiate(template, name) : null;
            item = AddToPool(name, template, instance, typeof(T), prms.ForceAssetMark);
        }
        if (prms.Instantiate)
            ActivateWithParams(prms, item);
        return Cast<T>(item.Asset, name);
    }

    private static object? TemplateFor<T>(string name, object? known, Params prms)
    {
        try
        {
            if (_unloadInProgress)
                Log.Warn(
                    $"Sync request to load asset '{name}' during async asset unload! This will stall " + FreezeNote
                );
            if (_pendingPreloadRequests.Count > 0)
                Log.Warn(
                    string.Format(
                        "Sync request to load asset '{0}' during async load of {1} asset(s) ! This will stall ",
                        name,
                        _pendingPreloadRequests.Count
                    ) + FreezeNote
                );
            var template = known;
            if (template is null)
            {
                if (prms.PreloadedAssetsOnlyExpected)
                {
                    Log.Error("Asset '" + name + "' expected to be preloaded at this point but it isn't!");
                    return null;
                }
                template = Loader.LoadAsset<T>(name);
            }
            if (template is null && !prms.CanBeNull)
                throw new KeyNotFoundException("Asset " + name + " not found");
            return template;
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("Failed to load asset: " + name, e);
        }
    }

    private static T? Shared<T>(string name, Params prms)
        where T : class
    {
        var asset = Loader.LoadAsset<T>(name);
        if (asset is null && !prms.CanBeNull)
            throw new InvalidOperationException(
                "Failed to load asset: " + name,
                new KeyNotFoundException("Asset " + name + " not found")
            );
        return Cast<T>(asset, name);
    }

    /// <summary>The named asset itself, never an instance and never counted; null when there is none by that name.</summary>
    public static T? LoadRawAsset<T>(string name)
        where T : class
    {
        BindWorld();
        var asset = Loader.LoadAsset<T>(name);
        return asset is Template template && typeof(T) == typeof(Node) ? (T)(object)template.Prototype : (T?)asset;
    }

    /// <summary>Gives an instance back for reuse: it is deactivated and waits under the pool's holder.</summary>
    public static void Release(Node? node)
    {
        if (node is null || node.IsDestroyed)
        {
            Log.Warn("Asset pool: failed to Release a null asset");
            return;
        }
        try
        {
            if (!PoolByInstance.TryGetValue(node.InstanceId, out var item))
            {
                Log.Warn(
                    string.Format(
                        "Asset pool: tried to Release object '{0}' (IID: {1}), "
                            + "but it's not registered in the pool ",
                        node.Name,
                        node.InstanceId
                    )
                );
                return;
            }
            ActivateWithParams(new Params(false, null, false), item);
        }
        catch (Exception e)
        {
            Log.Error("Insert asset " + node.Name + " to pool error! " + e);
        }
    }

    /// <summary>Destroys a pooled instance, in any state, and takes it out of the pool.</summary>
    public static void Destroy(Node? node)
    {
        if (node is null || node.IsDestroyed)
        {
            Log.Warn("Asset pool: failed to Destroy a null asset");
            return;
        }
        if (!PoolByInstance.TryGetValue(node.InstanceId, out var item))
        {
            Log.Warn(
                string.Format(
                    "Asset pool: tried to Destroy object '{0}' (IID: {1}), " + "but it's not registered in the pool ",
                    node.Name,
                    node.InstanceId
                )
            );
            return;
        }
        DestroyAsset(item);
        // Code woken by the destruction may have destroyed the same instance already and taken it out.
        if (!PoolByInstance.ContainsKey(item.AssetInstanceID))
            return;
        if (!PoolByPrefab.TryGetValue(item.Prefab, out var list))
        {
            PoolByInstance.Remove(item.AssetInstanceID);
            Error.Assert(
                false,
                string.Format(
                    "Asset pool: Destroy-ed object '{0}' (IID: {1}), registered in pool_by_instance but prefab '{2}' not found in pool_by_prefab",
                    node.Name,
                    node.InstanceId,
                    item.Prefab
                )
            );
            return;
        }
        var index = list.Instances.FindLastIndex(i => i.AssetInstanceID == item.AssetInstanceID);
        RemoveFromPool(item.Prefab, list, index, item);
    }

    /// <summary>Gives a data object the pool handed out back for reuse.</summary>
    public static void Release(DataObjectReleaser? data)
    {
        if (data is null || data.IsDestroyed)
        {
            Log.Warn("Asset pool: failed to Release a null asset");
            return;
        }
        if (!PoolByInstance.TryGetValue(data.InstanceId, out var item))
        {
            Log.Warn(
                string.Format(
                    "Asset pool: tried to Release object '{0}' (IID: {1}), " + "but it's not registered in the pool ",
                    data,
                    data.InstanceId
                )
            );
            return;
        }
        ActivateWithParams(new Params(false, null, false), item);
    }

    /// <summary>Destroys a data object the pool made, counting its user down, and takes it out of the pool.</summary>
    public static void Destroy(DataObjectReleaser? data)
    {
        if (data is null || data.IsDestroyed)
        {
            Log.Warn("Asset pool: failed to Destroy a null asset");
            return;
        }
        if (!PoolByInstance.TryGetValue(data.InstanceId, out var item))
        {
            Log.Warn(
                string.Format(
                    "Asset pool: tried to Destroy object '{0}' (IID: {1}), " + "but it's not registered in the pool ",
                    data,
                    data.InstanceId
                )
            );
            return;
        }
        DestroyAsset(item);
        if (!PoolByPrefab.TryGetValue(item.Prefab, out var list))
        {
            PoolByInstance.Remove(item.AssetInstanceID);
            Error.Assert(
                false,
                string.Format(
                    "Asset pool: Destroy-ed object '{0}' (IID: {1}), registered in pool_by_instance but prefab '{2}' not found in pool_by_prefab",
                    data,
                    data.InstanceId,
                    item.Prefab
                )
            );
            return;
        }
        var index = list.Instances.FindLastIndex(i => i.AssetInstanceID == item.AssetInstanceID);
        RemoveFromPool(item.Prefab, list, index, item);
    }

    /// <summary>Whether the pool made this instance and has it handed out.</summary>
    public static bool IsPooled(Node node) => PoolByInstance.TryGetValue(node.InstanceId, out var item) && item.Used;

    /// <summary>The scene object of an instance: itself, the node of a component, or none.</summary>
    public static Node? SceneObjectOf(object? asset) =>
        asset switch
        {
            Node node => node,
            Component component => component.Node,
            _ => null,
        };

    /// <summary>Whether a request for this type makes pooled instances (scene objects, data objects) or shares the asset.</summary>
    public static bool IsInstanced(Type type) =>
        type == typeof(Node) || typeof(DataObjectReleaser).IsAssignableFrom(type);

    internal static int InstanceIdOf(object? asset) =>
        (asset as DataObjectReleaser)?.InstanceId
        ?? SceneObjectOf(asset)?.InstanceId
        ?? (asset is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(asset));

    /// <summary>A new copy of the template, counted as a user of the name until it is destroyed.</summary>
    public static object? Instantiate(object asset, string assetName)
    {
        if (asset is DataObjectReleaser data)
        {
            var dataCopy = data.Copy();
            dataCopy.Register(assetName);
            return dataCopy;
        }
        Node? copy = asset switch
        {
            Template template => template.Instantiate(),
            Node node => node.Clone(),
            _ => null,
        };
        if (copy is null)
            return null;
        var releaser = copy.GetComponent<ObjectReleaser>() ?? copy.AddComponent<ObjectReleaser>();
        releaser.Register(assetName);
        return copy;
    }

    private static T? Cast<T>(object? asset, string name)
        where T : class
    {
        if (asset is Template template && typeof(T) == typeof(Node))
            return (T)(object)template.Prototype;
        if (asset is null || asset is T)
            return (T?)asset;
        throw new InvalidCastException(
            string.Format("Failed to cast asset '{0}' to '{1}' (requested at {2})", asset, typeof(T).Name, name)
        );
    }

    private static Node Holder()
    {
        BindWorld();
        if (_holder is { IsDestroyed: false })
            return _holder;
        _holder = new Node("Assets Pool");
        _holder.SetActive(false);
        _holder.SetScene(_world!.PersistentScene);
        return _holder;
    }

    // A new world starts from an empty pool; the old world's instances went with it.
    private static void BindWorld()
    {
        if (World.Current == _world)
            return;
        _world = World.Current;
        _holder = null;
        PoolByPrefab.Clear();
        PoolByInstance.Clear();
        _ref2Count.Clear();
        KeepInMemoryAssets.Clear();
        _pendingPreloadRequests.Clear();
        _unloadInProgress = false;
        Loader.Reset();
    }
}
