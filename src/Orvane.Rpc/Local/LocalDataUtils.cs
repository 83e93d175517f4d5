/*
 * Converts a record to text and back through MetaDataUtils and keeps it in Prefs.Store, where Load
 * and Save must be given the same key and record type.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Rpc;

/// <summary>Keeps one record as text under one stored-preference key, for small player records outside the save file.</summary>
public static class LocalDataUtils
{
    public static void Load<T>(T data, string localStorageKey)
        where T : IMetaStruct, new()
    {
        var text = Prefs.Store.GetString(localStorageKey, "");
        // A missing key and an empty text look alike: the caller's record keeps the values it came
        // with.
        if (text.Length == 0)
            return;
        // The ref reaches this method's parameter, not the caller's variable, so the caller sees
        // what is written into its own object; a null put here just marks failure.
        MetaDataUtils.Load(ref data, AutogenBundle.createById, text, MetaSyncOpts.NONE);
        if (data is not null)
            Log.Debug(localStorageKey + " loaded from local prefs");
        else
            Log.Warn("Error loading local data for " + localStorageKey);
    }

    public static void Save<T>(T data, string localStorageKey)
        where T : IMetaStruct
    {
        MetaDataUtils.Save(data, out var text, MetaSyncOpts.NONE, gzip: false);
        if (!string.IsNullOrEmpty(text))
            Log.Debug(localStorageKey + " loaded saved to local prefs");
        else
            Log.Warn("Error saving local data for " + localStorageKey);
        // A failed encoding is stored as empty text, which Load treats as no record.
        Prefs.Store.SetString(localStorageKey, text ?? "");
    }

    public static void Delete(string localStorageKey) => Prefs.Store.DeleteKey(localStorageKey);
}
