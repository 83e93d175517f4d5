using System.Text.Json;
using System.Text.Json.Serialization;
using Orvane.Core;

namespace Orvane.Content;

/// <summary>
/// Which asset names come out of the addressable bundles, and which of those are remote (downloaded on demand); both
/// lists are external content files, so they change with a content update and not with a new build.
/// </summary>
public static class AddressableAssetsEntries
{
    public const string CatalogFile = "AddressableCatalog.txt";
    public const string PreloadDataFile = "AddressablePreloadData.txt";

    private static readonly TaggedLogger _log = new("AddressableAssetsEntries", true);
    private static IImpl _impl = new ImplJson();

    /// <summary>The two questions a catalog answers.</summary>
    public interface IImpl
    {
        bool IsAddressable(string asset);

        bool IsRemote(string asset);
    }

    /// <summary>A catalog read from the two JSON lists.</summary>
    public sealed class ImplJson : IImpl
    {
        public List<string> PreloadData { get; } = [];

        public HashSet<string> Entries { get; } = new(StringComparer.Ordinal);

        public bool IsAddressable(string asset) => Entries.Contains(asset);

        public bool IsRemote(string asset) => PreloadData.Contains(asset, StringComparer.Ordinal);
    }

    /// <summary>The record both files hold.</summary>
    public sealed class AssetEntries
    {
        public List<string> Addresses { get; set; } = [];
    }

    /// <summary>Makes the two texts the current catalog; a text that does not parse leaves its list empty.</summary>
    public static void Load(string? catalogJson, string? preloadJson)
    {
        _log.Info("Loading from JSONs");
        var impl = new ImplJson();
        _log.Info("Loading addressable catalog...");
        try
        {
            impl.Entries.UnionWith(Parse(catalogJson));
            _log.Info("Load addressable catalog done ok, {0} addresses stored", impl.Entries.Count);
        }
        catch (Exception e)
        {
            impl.Entries.Clear();
            _log.Error("AddressableCatalog failed to load: {0}", e);
        }
        _log.Info("Loading addressable preload data...");
        try
        {
            impl.PreloadData.AddRange(Parse(preloadJson));
            _log.Info("Load addressable addressable preload done ok, {0} assets to preload", impl.PreloadData.Count);
        }
        catch (Exception e)
        {
            impl.PreloadData.Clear();
            _log.Error("AddressablePreloadData failed to load: {0}", e);
        }
        _impl = impl;
    }

    public static bool IsAddressable(string asset) => _impl.IsAddressable(asset);

    public static bool IsRemote(string asset) => _impl.IsRemote(asset);

    /// <summary>The remote names, in file order.</summary>
    public static IReadOnlyList<string> RemoteAssets => _impl is ImplJson json ? json.PreloadData : [];

    private static List<string> Parse(string? json)
    {
        if (string.IsNullOrEmpty(json))
            throw new InvalidDataException("no text");
        var entries = JsonSerializer.Deserialize(json, AssetEntriesJson.Default.AssetEntries)
            ?? throw new InvalidDataException("not an object");
        if (entries.Addresses is null || entries.Addresses.Any(a => a is null))
            throw new InvalidDataException("\"Addresses\" is not a list of names");
        return entries.Addresses;
    }
}

// Described at compile time, so that a start reads both lists without building their description by reflection.
[JsonSerializable(typeof(AddressableAssetsEntries.AssetEntries))]
internal sealed partial class AssetEntriesJson : JsonSerializerContext;
