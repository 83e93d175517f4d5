using Orvane.Engine;

namespace Orvane.Content;

/// <summary>
/// A loaded data asset (not a scene object) whose copies the pool hands out: each copy counts as one user of its asset
/// name from the moment the pool registers it until it is destroyed, exactly once however often that is asked.
/// </summary>
public abstract class DataObjectReleaser
{
    // Data objects take negative ids, so they never meet a scene object's id in the pool.
    private static int _nextId;

    private string _asset = "";
    private bool _unregistered = true;

    protected DataObjectReleaser() => InstanceId = -Interlocked.Increment(ref _nextId);

    /// <summary>The asset name this copy counts for; empty until it is registered.</summary>
    public string Asset => _asset;

    /// <summary>A stable id of this object for the pool, distinct from every scene object's.</summary>
    public int InstanceId { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Counts this copy as a user of the asset until it is destroyed.</summary>
    public void Register(string asset)
    {
        _asset = asset;
        _unregistered = false;
        Assets.RegisterPrefab(asset);
    }

    public void Unregister()
    {
        if (_unregistered)
            return;
        _unregistered = true;
        Assets.UnregisterPrefab(_asset);
    }

    /// <summary>Ends this copy's life; its user is counted down once.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        Unregister();
    }

    /// <summary>A new copy of this object with the same data, not yet counted for any name.</summary>
    public DataObjectReleaser Copy()
    {
        var copy = (DataObjectReleaser)MemberwiseClone();
        copy._asset = "";
        copy._unregistered = true;
        copy.IsDestroyed = false;
        copy.InstanceId = -Interlocked.Increment(ref _nextId);
        return copy;
    }
}

/// <summary>A sprite as the pool hands it out by path: each view that shows it holds its own counted reference.</summary>
public sealed class SpriteRef(Sprite? sprite) : DataObjectReleaser
{
    public Sprite? Sprite { get; } = sprite;

    public override string ToString() => Sprite?.Path ?? "(no sprite)";
}
