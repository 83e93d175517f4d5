using Orvane.Engine;

namespace Orvane.Content;

public static partial class Assets
{
    /// <summary>How a request places and marks what it hands out.</summary>
    public readonly record struct Params(
        bool Activate,
        Node? Parent,
        bool WorldPositionStays = true,
        bool Instantiate = true,
        bool CanBeNull = false,
        Action<object>? PreprocessAsset = null,
        uint ForceAssetMark = 0
    )
    {
        /// <summary>Set only by the asynchronous request for its last step, which must find the preloaded instance.</summary>
        public bool PreloadedAssetsOnlyExpected { get; init; }
    }

    /// <summary>One asset to load ahead, with the free instances wanted and the mark to keep them under.</summary>
    public readonly record struct PreloadRequest(string Prefab, Type Type, int Amount, uint AssetMark)
    {
        public uint Id { get; init; } = NextId();

        public bool Equals(PreloadRequest other) => Id == other.Id;

        public override int GetHashCode() => (int)Id;

        public override string ToString() => $"{Prefab} ({Type.Name} x{Amount})";
    }

    /// <summary>A free instance found in the pool, and the template its list was made from.</summary>
    public readonly record struct PoolQueryResult(PoolItem? Result, object? TemplateAsset);

    /// <summary>How many free instances of a type a name has, and its template.</summary>
    public readonly record struct PoolCount(int Count, object? Asset);

    private static uint NextId() => Interlocked.Increment(ref _nextId);
}

/// <summary>One instance the pool made: what it was made for, as which type, and whether it is handed out.</summary>
public sealed class PoolItem(string prefab, object? asset, Type type, uint mark)
{
    public string Prefab { get; } = prefab;

    public object? Asset { get; } = asset;

    public Type Type { get; } = type;

    public bool Used { get; set; }

    public uint Mark { get; } = mark;

    public int AssetInstanceID { get; } = Assets.InstanceIdOf(asset);

    public Node? Node => Assets.SceneObjectOf(Asset);

    /// <summary>Whether the instance was destroyed behind the pool's back.</summary>
    public bool IsGone => Asset is null or Node { IsDestroyed: true } or DataObjectReleaser { IsDestroyed: true };
}

/// <summary>The pool of one asset name: its template and the instances made from it, oldest first.</summary>
public sealed class InstanceList(object templateAsset)
{
    public object TemplateAsset { get; set; } = templateAsset;

    public List<PoolItem> Instances { get; } = [];

    public uint AssetMark { get; set; }
}

/// <summary>What <see cref="Assets.UnloadUnused"/> drops: free pooled instances, unused loaded assets, or both.</summary>
[Flags]
public enum AssetUnloadMode
{
    Pool = 1,
    Bundles = 2,
    Everything = -1,
}
