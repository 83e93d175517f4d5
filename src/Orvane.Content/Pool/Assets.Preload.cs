using Orvane.Engine;

namespace Orvane.Content;

public static partial class Assets
{
    private static readonly Dictionary<Node, uint> Marks = [];

    /// <summary>Makes the template known and <paramref name="neededInstancesCount"/> inactive instances ready under the mark.</summary>
    public static async Task<int> PreloadAsync<T>(string prefab, int neededInstancesCount, uint forceAssetMark = 0) =>
        await PreloadAsync(new PreloadRequest(prefab, typeof(T), neededInstancesCount, forceAssetMark));

    public static async Task<int> PreloadAsync(PreloadRequest r)
    {
        await Frames.Next();
        return Preload(r);
    }

    public static async Task<int> PreloadAsync(IReadOnlyList<PreloadRequest> reqs)
    {
        await Frames.Next();
        var made = 0;
        foreach (var r in reqs)
            made += Preload(r);
        return made;
    }

    /// <summary>Drops unused pooled instances (of the mark, when given) and releases one keep of each named asset.</summary>
    public static Task UnloadUnused(
        uint withMark = 0,
        AssetUnloadMode mode = AssetUnloadMode.Everything,
        IEnumerable<string>? specificPrefabs = null
    )
    {
        if (specificPrefabs is not null)
            foreach (var name in specificPrefabs)
                if (Keeps.TryGetValue(name, out var count))
                {
                    if (count <= 1)
                        Keeps.Remove(name);
                    else
                        Keeps[name] = count - 1;
                }
        if ((mode & AssetUnloadMode.Pool) != 0)
            DropFree(withMark);
        return Task.CompletedTask;
    }

    private static int Preload(PreloadRequest r)
    {
        BindWorld();
        var isTemplate = Store().Template(r.Prefab) is not null;
        if (!isTemplate && Store().Resolve(r.Type, r.Prefab) is null)
            throw new KeyNotFoundException($"Asset pool: nothing to preload by the name '{r.Prefab}' ({r.Type.Name}).");
        if (!isTemplate)
            return 0;
        var free = FreeList(r.Prefab);
        var made = 0;
        while (free.Count < r.Amount)
        {
            Release(Take(r.Prefab, r.AssetMark));
            made++;
        }
        return made;
    }

    private static void DropFree(uint mark)
    {
        foreach (var (name, free) in Free)
        {
            if (Keeps.ContainsKey(name))
                continue;
            var kept = new Stack<Node>();
            while (free.TryPop(out var node))
            {
                if (mark != 0 && Marks.GetValueOrDefault(node) != mark)
                    kept.Push(node);
                else
                {
                    Marks.Remove(node);
                    node.Destroy();
                }
            }
            while (kept.TryPop(out var node))
                free.Push(node);
        }
    }
}
