namespace Orvane.Core;

/// <summary>The persistent key-value store of integers and strings that the typed preference wrappers stand on.</summary>
public interface IStoredPreferences
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue);

    void SetString(string key, string value);

    /// <summary>Sets a text given as characters, which a store may keep without making a string of them.</summary>
    void SetChars(string key, ReadOnlySpan<char> value) => SetString(key, value.ToString());

    void DeleteKey(string key);
}
