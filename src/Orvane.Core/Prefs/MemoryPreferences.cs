/*
 * Holds integers and texts in two dictionaries and keeps a key in one of them at a time, as a set
 * removes it from the other.
 */
namespace Orvane.Core;

/// <summary>Preferences kept in memory only: the store for tests and until the host installs a persistent one.</summary>
public sealed class MemoryPreferences : IStoredPreferences
{
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();

    /// <summary>
    /// Counts set calls, including those that repeat the stored value; deletes leave it unchanged.
    /// </summary>
    public int Writes { get; private set; }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue) => _ints.GetValueOrDefault(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Writes++;
        // Without this, GetString would still return the old text after the key became an integer.
        _strings.Remove(key);
        _ints[key] = value;
    }

    public string GetString(string key, string defaultValue) => _strings.GetValueOrDefault(key, defaultValue);

    public void SetString(string key, string value)
    {
        Writes++;
        _ints.Remove(key);
        _strings[key] = value;
    }

    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _strings.Remove(key);
    }
}
