using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Content;

/// <summary>
/// The asset pool: hands out instances of templates by name and takes them back for reuse, keeps assets named by
/// windows in memory, and makes instances ready ahead of time under an asset mark.
/// </summary>
/// <remarks>
/// Instances come out detached and active; a released one waits, inactive, under a pool holder of the persistent
/// scene until it is requested again or unloaded. The pool is per world: a new world starts an empty pool.
/// </remarks>
public static partial class Assets
{
    private static readonly Dictionary<Node, Pooled> Live = [];
    private static readonly Dictionary<string, Stack<Node>> Free = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> Keeps = new(StringComparer.Ordinal);
    private static World? _world;
    private static Node? _holder;
    private static uint _nextId;

    /// <summary>A synchronous request: a free pooled instance of the template, else a new one; throws for an unknown name.</summary>
    public static Node Request(string prefab) => Take(prefab, 0);

    /// <summary>The named asset as <typeparamref name="T"/>: an instance for a template (<see cref="Node"/>), else the asset.</summary>
    public static T? Request<T>(string prefab)
        where T : class => typeof(T) == typeof(Node) ? Take(prefab, 0) as T : LoadRawAsset<T>(prefab);

    /// <summary>The asynchronous request; it resumes on the loop and answers the instance, placed as the parameters ask.</summary>
    public static async Task<Node?> RequestAsync(
        string prefab,
        Params prms,
        CancellationTokenSource? tokenSource = null
    )
    {
        await Frames.Next(tokenSource?.Token ?? default);
        if (!Exists(prefab))
        {
            if (prms.CanBeNull)
                return null;
            throw new KeyNotFoundException($"Asset pool: unknown template '{prefab}'.");
        }
        var node = Take(prefab, prms.ForceAssetMark);
        if (prms.Parent is { } parent)
            node.SetParent(parent, prms.WorldPositionStays);
        node.SetActive(prms.Activate);
        return node;
    }

    /// <summary>The asset itself, never an instance; null when there is none by that name.</summary>
    public static T? LoadRawAsset<T>(string name)
        where T : class
    {
        var store = Store();
        object? asset = typeof(T) == typeof(Node) ? store.Template(name)?.Prototype : store.Resolve(typeof(T), name);
        return asset is null ? null : (T)asset;
    }

    /// <summary>Gives an instance back for reuse; it is deactivated and kept under the pool's holder.</summary>
    public static void Release(Node? node)
    {
        if (node is null || node.IsDestroyed)
        {
            Log.Warn("Asset pool: failed to Release a null asset");
            return;
        }
        if (!Live.TryGetValue(node, out var pooled))
        {
            Log.Warn(
                $"Asset pool: tried to Release object '{node.Name}' (IID: {node.InstanceId}), but it's not registered in the pool"
            );
            return;
        }
        Live.Remove(node);
        node.SetActive(false);
        node.SetParent(Holder());
        FreeList(pooled.Prefab).Push(node);
        Marks[node] = pooled.Mark;
    }

    /// <summary>Destroys an instance the pool handed out.</summary>
    public static void Destroy(Node? node)
    {
        if (node is null || node.IsDestroyed)
        {
            Log.Warn("Asset pool: failed to Destroy a null asset");
            return;
        }
        if (!Live.Remove(node))
        {
            Log.Warn(
                $"Asset pool: tried to Destroy object '{node.Name}' (IID: {node.InstanceId}), but it's not registered in the pool "
            );
            return;
        }
        node.Destroy();
    }

    /// <summary>Whether the pool handed out this instance and has not had it back.</summary>
    public static bool IsPooled(Node node) => Live.ContainsKey(node);

    /// <summary>Adds one keep to each name, so that unloading leaves those assets loaded.</summary>
    public static void KeepInMemory(HashSet<string> assets)
    {
        foreach (var name in assets)
            Keeps[name] = Keeps.GetValueOrDefault(name) + 1;
    }

    public static int KeepCount(string name) => Keeps.GetValueOrDefault(name);

    private static Node Take(string prefab, uint mark)
    {
        BindWorld();
        Node node;
        if (Free.TryGetValue(prefab, out var free) && free.TryPop(out var reused))
        {
            Marks.Remove(reused);
            reused.SetParent(null);
            reused.SetActive(true);
            node = reused;
        }
        else
            node = Store().RequireTemplate(prefab).Instantiate();
        Live[node] = new Pooled(prefab, mark);
        return node;
    }

    private static bool Exists(string prefab) => Store().Template(prefab) is not null;

    private static AssetStore Store() =>
        (World.Current ?? throw new InvalidOperationException("Asset pool: no world is running.")).Assets;

    private static Stack<Node> FreeList(string prefab)
    {
        if (!Free.TryGetValue(prefab, out var list))
            Free[prefab] = list = new Stack<Node>();
        return list;
    }

    private static Node Holder()
    {
        BindWorld();
        if (_holder is { IsDestroyed: false })
            return _holder;
        _holder = new Node("AssetPool");
        _holder.SetActive(false);
        _holder.SetScene(_world!.PersistentScene);
        return _holder;
    }

    // A new world (a restart of the host, a test) starts from an empty pool; the old world's instances went with it.
    private static void BindWorld()
    {
        if (World.Current == _world)
            return;
        _world = World.Current;
        _holder = null;
        Live.Clear();
        Free.Clear();
        Keeps.Clear();
        Marks.Clear();
    }

    private readonly record struct Pooled(string Prefab, uint Mark);
}
