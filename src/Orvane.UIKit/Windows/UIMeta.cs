namespace Orvane.UIKit.Windows;

/// <summary>A window's description: its template, layer, what to preload, and its uniqueness, tint and animation flags.</summary>
public class UIMeta
{
    public Action? OnPostCacheLoaded;
    public string? Prefab;
    public string SortingLayerOverride = "";
    public HashSet<string> PrecachePrefabs = [];
    public HashSet<string> PostCachePrefabs = [];
    public Task PrecacheTask = Task.CompletedTask;
    public bool Unique = true;
    private bool _hasBackgroundTint;
    public bool OverrideBackgroundTintState = true;
    public string? MainAnimatorPath;
    public bool UnloadAssetsImmediately;
    public Func<bool>? BackgroundTintCondition;
    public bool OverrideScaling;

    public virtual bool IsAnimated => true;

    /// <summary>The condition decides while it is set; writing the flag drops the condition.</summary>
    public bool HasBackgroundTint
    {
        get => BackgroundTintCondition?.Invoke() ?? _hasBackgroundTint;
        set
        {
            BackgroundTintCondition = null;
            _hasBackgroundTint = value;
        }
    }

    public void InvokePostCacheLoaded() => OnPostCacheLoaded?.Invoke();
}
