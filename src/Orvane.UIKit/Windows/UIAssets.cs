/*
 * Gets a window's assets into memory around its opening. PreloadWindowAssets awaits four stages in
 * turn: the precache task, the precache prefabs, the window's own prefab and the extra assets its
 * providers ask for. PostCacheAssets loads a further set and then signals the window's meta.
 * PreloadAtlasesSync is the blocking route, which takes only atlases from the same provider list
 * that BuildExtraAssetsList gathers for the asynchronous one.
 */
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Windows;

/// <summary>A provider of extra assets for one window.</summary>
public interface IUWindowAssetDeps
{
    void AddAssetsToPreload(IList<Assets.PreloadRequest> outAssets);
}

/// <summary>A provider of extra assets for every window.</summary>
public interface IUIExtraAssetDeps
{
    void AddAssetsToPreload(UIWindowBase ui, IList<Assets.PreloadRequest> outAssets);
}

/// <summary>Loads what a window needs before it opens, and its post-cache set after; all under the window's mark.</summary>
public static class UIAssets
{
    /// <summary>
    /// Each stage starts only when the one before has finished, so an exception in one skips the
    /// rest and reaches the caller; the last trace line then shows how far it got.
    /// </summary>
    public static async Task PreloadWindowAssets(UIWindowBase wnd)
    {
        var prefab = wnd.Meta.Prefab;
        Log.Debug(string.Format("[UI] {0} PRECACHE TASK", wnd));
        await wnd.Meta.PrecacheTask;
        Log.Debug(string.Format("[UI] {0} PRECACHE TASK DONE", wnd));
        Trace("Info: complete PrecacheTask " + prefab);
        Log.Debug(string.Format("[UI] {0} PRECACHE PREFABS {1}", wnd, string.Join(", ", wnd.Meta.PrecachePrefabs)));
        await PrecachePrefabs(wnd.Meta.PrecachePrefabs);
        Log.Debug(string.Format("[UI] {0} PRECACHE PREFABS DONE", wnd));
        Trace("Info: complete PrecachePrefabs " + prefab);
        Log.Debug(string.Format("[UI] {0} LOAD PREFAB {1}", wnd, prefab));
        await Assets.PreloadAsync<Node>(prefab!, 1, wnd.AssetMark);
        Log.Debug(string.Format("[UI] {0} LOAD PREFAB DONE", wnd));
        Trace("Info: complete PreloadAsync " + prefab);
        await PreloadExtraAssets(wnd);
        Trace("Info: complete PreloadExtraAssets" + prefab);
    }

    public static async Task PostCacheAssets(UIWindowBase wnd)
    {
        // The callback below runs only once the whole set has loaded; an empty set returns at
        // once, so it still runs.
        await PrecachePrefabs(wnd.Meta.PostCachePrefabs);
        wnd.Meta.InvokePostCacheLoaded();
    }

    public static async Task PrecachePrefabs(HashSet<string> prefabs)
    {
        if (prefabs.Count == 0)
            return;
        // These requests carry no window mark, unlike the window's prefab and its extra assets.
        Assets.KeepInMemory(prefabs);
        var tasks = new List<Task<int>>();
        foreach (var name in prefabs)
            tasks.Add(Assets.PreloadAsync(new Assets.PreloadRequest(name, typeof(object), 0, 0)));
        // Every load has been started by now, so they overlap; one failure surfaces only after all
        // have ended.
        await Task.WhenAll(tasks);
    }

    public static async Task PreloadExtraAssets(UIWindowBase wnd)
    {
        // Held until the awaited preload ends, since disposing gives up the buffer the loader was
        // handed.
        using var list = BuildExtraAssetsList(wnd);
        Log.Debug(string.Format("[UI] {0} EXTRA ASSETS: {1}", wnd, string.Join(", ", list)));
        if (list.Count > 0)
            await Assets.PreloadAsync(list);
        Log.Debug(string.Format("[UI] {0} EXTRA ASSETS DONE", wnd));
    }

    /// <summary>The window's and every global provider's requests, all under the window's mark; dispose the list.</summary>
    public static TempBufferList<Assets.PreloadRequest> BuildExtraAssetsList(UIWindowBase wnd)
    {
        var list = TempBufferList<Assets.PreloadRequest>.Get();
        foreach (var deps in wnd.AssetDeps)
            deps.AddAssetsToPreload(list);
        foreach (var deps in UI.global_extra_asset_deps)
            deps.AddAssetsToPreload(wnd, list);
        // Runs after both provider loops, so it replaces any mark a provider set itself.
        for (var i = 0; i < list.Count; i++)
            list[i] = list[i] with { AssetMark = wnd.AssetMark };
        return list;
    }

    /// <summary>Loads the atlases the providers name, at once; other requests wait for an asynchronous opening.</summary>
    public static void PreloadAtlasesSync(UIWindowBase wnd)
    {
        using var list = BuildExtraAssetsList(wnd);
        foreach (var request in list)
            if (request.Type == typeof(Atlas) && Assets.LoadRawAsset<Atlas>(request.Prefab) is null)
                throw new KeyNotFoundException($"Asset pool: unknown atlas '{request.Prefab}'.");
    }

    private static void Trace(string line)
    {
        // UI.Instance asserts when no manager is set, so the line is dropped then.
        if (!UI.IsNull)
            UI.Instance.TraceInfo(line);
    }
}
