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

    /// <summary>
    /// Waits until the store's file holds every change made before the call, for a change that must be on disk before
    /// what follows it is written; false when <paramref name="patience"/> ran out first. A store that writes each
    /// change at once, or keeps none, answers at once.
    /// </summary>
    bool Flush(TimeSpan patience) => true;

    /// <summary>
    /// As <see cref="Flush"/>, for a caller on the frame thread: the task ends once the file holds every change made
    /// before the call, and the thread that awaits it goes on meanwhile.
    /// </summary>
    Task<bool> FlushAsync(TimeSpan patience) => Task.FromResult(Flush(patience));
}
