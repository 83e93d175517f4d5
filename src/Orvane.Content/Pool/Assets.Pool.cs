/*
 * Keeps the pool's two indexes in step: PoolByPrefab maps a name to its template and instances,
 * PoolByInstance maps an instance id to its item. AddToPool writes both and RemoveFromPool clears
 * both. An instance stays in its list while handed out; ActivateWithParams just flips its Used
 * flag. FindInPool leaves that flag alone, so its caller must activate the item it gets.
 */
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Content;

public static partial class Assets
{
    /// <summary>The newest free instance of the name made as exactly this type, and the name's template.</summary>
    public static PoolQueryResult FindInPool(string name, Type type)
    {
        if (!PoolByPrefab.TryGetValue(name, out var list))
        {
            if (WarnPoolMiss)
                Log.Error("Pool miss, prefab never loaded: '" + name + "'");
            return default;
        }
        if (list.TemplateAsset is Node { IsDestroyed: true })
        {
            Log.Error("Pool pseudo-miss, prefab template asset died somehow: '" + name + "'");
            // The ids go first, while the list still names them. Handed-out instances are
            // forgotten too, so releasing one later only logs a warning.
            foreach (var dead in list.Instances)
                PoolByInstance.Remove(dead.AssetInstanceID);
            PoolByPrefab.Remove(name);
            return default;
        }
        // Walking backwards lets RemoveAt(i) run inside the loop without shifting the entries
        // still to be visited.
        for (var i = list.Instances.Count - 1; i >= 0; i--)
        {
            var item = list.Instances[i];
            if (item.Used || item.Type != type)
                continue;
            if (!item.IsGone)
                return new PoolQueryResult(item, list.TemplateAsset);
            RemoveFromPool(name, list, i, item);
            // Removing the last instance may have trimmed the whole list, and a default result
            // makes Request load the template anew.
            if (!PoolByPrefab.ContainsKey(name))
                return default;
        }
        if (WarnPoolMiss)
            Log.Error("Pool miss, prefab has been loaded but no free instances: '" + name + "'");
        // The template still goes back, so the caller can instantiate it without another load.
        return new PoolQueryResult(null, list.TemplateAsset);
    }

    public static PoolCount CountFreeInPool(string name, Type type)
    {
        if (!PoolByPrefab.TryGetValue(name, out var list))
            return default;
        var count = list.Instances.Count(i => !i.Used && i.Type == type);
        return new PoolCount(count, list.TemplateAsset);
    }

    private static PoolItem AddToPool(string name, object template, object? instance, Type type, uint mark)
    {
        var item = new PoolItem(name, instance, type, mark);
        ListFor(name, template).Instances.Add(item);
        PoolByInstance[item.AssetInstanceID] = item;
        return item;
    }

    /// <summary>
    /// The template matters only when the list is created; an existing list keeps its own.
    /// </summary>
    private static InstanceList ListFor(string name, object template)
    {
        if (!PoolByPrefab.TryGetValue(name, out var list))
            PoolByPrefab[name] = list = new InstanceList(template);
        return list;
    }

    private static void ActivateWithParams(Params prms, PoolItem item)
    {
        // Set before the node check, so data objects, which have no node, are flagged as well.
        item.Used = prms.Activate;
        if (item.Node is not { } node)
            return;
        node.SetActive(prms.Activate);
        if (!prms.Activate)
            node.SetParent(Holder(), prms.WorldPositionStays);
        else if (prms.Parent is { } parent)
            node.SetParent(parent, prms.WorldPositionStays);
        else
            node.SetParent(null, prms.WorldPositionStays);
    }

    private static void RemoveFromPool(string name, InstanceList list, int index, PoolItem item)
    {
        if (item.IsGone)
            Log.Debug("Removing null asset from pool, prefab: " + name);
        PoolByInstance.Remove(item.AssetInstanceID);
        // Destroy passes -1 when its search finds no entry; the id is still dropped.
        if (index >= 0)
            list.Instances.RemoveAt(index);
        Trim(name, list, item.Mark);
    }

    private static void Trim(string name, InstanceList list, uint mark)
    {
        // An empty list under mark 5 outlives the removal of an item marked 3, keeping its
        // template, but goes with one marked 5.
        if (list.Instances.Count == 0 && (list.AssetMark == 0 || list.AssetMark == mark))
            PoolByPrefab.Remove(name);
    }

    // The releaser goes first, so the engine's own destruction finds nothing more to count down.
    private static void DestroyAsset(PoolItem item)
    {
        if (item.Asset is DataObjectReleaser data)
        {
            data.Destroy();
            return;
        }
        if (item.Node is not { IsDestroyed: false } node)
            return;
        node.GetComponent<ObjectReleaser>()?.Unregister();
        node.Destroy();
    }
}
