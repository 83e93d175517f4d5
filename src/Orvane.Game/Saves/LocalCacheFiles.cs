using System.Text;
using Orvane.Core;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Saves;

/// <summary>Small per-type record files beside the save, for data that is kept between runs but not in the player state.</summary>
public sealed class LocalCacheFiles(ILocalStorage storage, MergeTaggedLogger log)
{
    public bool HasLocalCache<T>() => File.Exists(ResolveLocalFilePath<T>());

    public bool LoadLocalCache<T>(out T? result)
        where T : class, IMetaStruct, new()
    {
        var record = new T();
        if (storage.Load(ResolveLocalFilePath<T>(), record) is { } error)
        {
            log.Error(error.ToString());
            result = null;
            return false;
        }
        result = record;
        return true;
    }

    /// <summary>Writes the record to its file; the storage makes the folder when it writes, and skips unchanged bytes.</summary>
    public void SaveLocalCache<T>(T data)
        where T : IMetaStruct
    {
        if (storage.Save(ResolveLocalFilePath<T>(), data) is { } error)
            log.Error(error.ToString());
    }

    /// <summary>The type's file in the cache folder of the current data folder; worked out again only when that changes.</summary>
    public static string ResolveLocalFilePath<T>()
    {
        var dataFolder = SaveGameController<DataSave, DataGame, DataGameRemovedIds>.StateFileDir;
        if (CachePath<T>.For is not { } known || known.DataFolder != dataFolder)
            CachePath<T>.For = known = new KnownPath(
                dataFolder,
                Path.Combine(
                    SaveGameController<DataSave, DataGame, DataGameRemovedIds>.LocalCachePath,
                    FileName(typeof(T))
                )
            );
        return known.Path;
    }

    private sealed record KnownPath(string DataFolder, string Path);

    private static class CachePath<T>
    {
        public static KnownPath? For;
    }

    /// <summary>The type's own name in lower case with an underscore before each former capital: DataActivityLocal gives data_activity_local_storage.dat.</summary>
    public static string FileName(Type type)
    {
        var name = new StringBuilder();
        foreach (var c in type.Name)
        {
            if (char.IsUpper(c))
                name.Append('_');
            name.Append(char.ToLowerInvariant(c));
        }
        return name.ToString().TrimStart('_') + "_storage.dat";
    }
}
