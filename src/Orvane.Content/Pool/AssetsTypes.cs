using Orvane.Engine;

namespace Orvane.Content;

public static partial class Assets
{
    /// <summary>How an asynchronous request places what it answers.</summary>
    public readonly record struct Params(
        bool Activate,
        Node? Parent,
        bool WorldPositionStays = true,
        bool Instantiate = true,
        bool CanBeNull = false,
        Action<object>? PreprocessAsset = null,
        uint ForceAssetMark = 0
    );

    /// <summary>One asset to load ahead, with the instances to make ready and the mark to keep them under.</summary>
    public readonly record struct PreloadRequest(string Prefab, Type Type, int Amount, uint AssetMark)
    {
        public uint Id { get; init; } = NextId();

        public override string ToString() => $"{Prefab} ({Type.Name} x{Amount})";
    }

    private static uint NextId() => Interlocked.Increment(ref _nextId);
}

/// <summary>What <see cref="Assets.UnloadUnused"/> drops.</summary>
[Flags]
public enum AssetUnloadMode
{
    Pool = 1,
    Bundles = 2,
    Everything = -1,
}
