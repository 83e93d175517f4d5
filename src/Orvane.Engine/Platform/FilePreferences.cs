using System.Text.Json;

namespace Orvane.Engine;

/// <summary>Integer and text preferences kept in one JSON file in the data folder, replaced atomically when flushed.</summary>
/// <remarks>Changes are written by <see cref="Flush"/>; <see cref="FlushEachFrame"/> does it at the end of any frame that changed something.</remarks>
public sealed class FilePreferences
{
    private readonly string _path;
    private readonly SortedDictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _dirty;

    public FilePreferences(string path)
    {
        _path = path;
        Load();
    }

    public string FilePath => _path;

    public bool IsDirty => _dirty;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.GetValueOrDefault(key, defaultValue);

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value)
            return;
        _ints[key] = value;
        _dirty = true;
    }

    public string GetString(string key, string defaultValue = "") => _strings.GetValueOrDefault(key, defaultValue);

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        if (_strings.TryGetValue(key, out var old) && old == value)
            return;
        _strings[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key) => _dirty |= _ints.Remove(key) | _strings.Remove(key);

    public void DeleteAll()
    {
        _dirty |= _ints.Count + _strings.Count > 0;
        _ints.Clear();
        _strings.Clear();
    }

    /// <summary>Writes the file if anything changed: a temporary file first, then moved over the old one.</summary>
    public void Flush()
    {
        if (!_dirty)
            return;
        AtomicFile.Write(_path, stream =>
            JsonSerializer.Serialize(stream, new Stored(_ints, _strings), JsonFormat.Options)
        );
        _dirty = false;
    }

    /// <summary>Flushes at the end of every frame in which something changed.</summary>
    public void FlushEachFrame(World world) => world.FrameFinishing += Flush;

    private void Load()
    {
        if (!File.Exists(_path))
            return;
        try
        {
            using var stream = File.OpenRead(_path);
            var stored = JsonSerializer.Deserialize<Stored>(stream, JsonFormat.Options);
            foreach (var (k, v) in stored?.Ints ?? new SortedDictionary<string, int>())
                _ints[k] = v;
            foreach (var (k, v) in stored?.Strings ?? new SortedDictionary<string, string>())
                _strings[k] = v;
        }
        catch (JsonException e)
        {
            // A damaged file is kept aside for inspection; the game starts with empty preferences.
            EngineLog.Error($"Preferences file is damaged ({e.Message}); starting empty.");
            File.Move(_path, _path + ".damaged", overwrite: true);
        }
    }

    internal sealed record Stored(SortedDictionary<string, int>? Ints, SortedDictionary<string, string>? Strings);
}
