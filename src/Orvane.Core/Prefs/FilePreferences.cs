using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvane.Core;

/// <summary>
/// Preferences kept in one JSON file in the player's data folder, replaced whole on every change and readable by the
/// owning user only, since it holds the cipher password of the local save.
/// </summary>
public sealed class FilePreferences : IStoredPreferences
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string _path;
    private readonly Dictionary<string, JsonElement> _values;
    private readonly Lock _lock = new();
    private bool _writeFailing;

    public FilePreferences(string path)
    {
        _path = path;
        _values = Read(path);
        if (File.Exists(path))
            KeepOwnerOnly(path);
    }

    public bool HasKey(string key)
    {
        lock (_lock)
            return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue) =>
        TryGet(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    public void SetInt(string key, int value) =>
        Set(key, JsonSerializer.SerializeToElement(value, PreferencesJson.Default.Int32));

    public string GetString(string key, string defaultValue) =>
        TryGet(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    public void SetString(string key, string value) =>
        Set(key, JsonSerializer.SerializeToElement(value, PreferencesJson.Default.String));

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            if (_values.Remove(key))
                Write();
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _values.Clear();
            Write();
        }
    }

    // The save runs on a worker thread and may write beside the main thread, so every access takes the lock.
    private void Set(string key, JsonElement value)
    {
        lock (_lock)
        {
            // A value set again as it stands costs no write, and no wait for the disk.
            if (_values.TryGetValue(key, out var old) && JsonElement.DeepEquals(old, value))
                return;
            _values[key] = value;
            Write();
        }
    }

    private bool TryGet(string key, out JsonElement value)
    {
        lock (_lock)
            return _values.TryGetValue(key, out value);
    }

    // Written beside the file and moved over it, so a crash leaves the old or the new file, never half of one.
    // A write that fails (a full or read-only disk) keeps every value in memory, and the next change writes them all.
    private void Write()
    {
        var temp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            using (var stream = CreateOwnerOnly(temp))
            {
                JsonSerializer.Serialize(stream, _values, PreferencesJson.Default.DictionaryStringJsonElement);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
            if (_writeFailing)
                Log.Info($"Preferences file {_path} is written again");
            _writeFailing = false;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (!_writeFailing)
                Log.Warn(
                    $"Preferences file {_path} could not be written, keeping the values in memory: {error.Message}"
                );
            _writeFailing = true;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException) { }
    }

    private static FileStream CreateOwnerOnly(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        var stream = new FileStream(path, options);
        KeepOwnerOnly(path);
        return stream;
    }

    private static void KeepOwnerOnly(string path)
    {
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, OwnerOnly);
    }

    private static Dictionary<string, JsonElement> Read(string path)
    {
        if (!File.Exists(path))
            return new Dictionary<string, JsonElement>();
        try
        {
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize(stream, PreferencesJson.Default.DictionaryStringJsonElement) ?? new();
        }
        catch (JsonException error)
        {
            // A damaged file is set aside rather than overwritten, so that it can still be looked at.
            File.Move(path, path + ".broken", overwrite: true);
            Log.Warn($"Preferences file {path} was unreadable and has been set aside: {error.Message}");
            return new Dictionary<string, JsonElement>();
        }
    }
}

// The file's shapes are described at compile time, so a start reads the preferences without first describing a
// dictionary of values by reflection.
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(string))]
internal sealed partial class PreferencesJson : JsonSerializerContext;
