/*
 * Caches one text from Prefs.Store, loaded by the first Get or Update; a change goes to the store
 * and the cache together, and Reset clears both.
 */
namespace Orvane.Core;

/// <summary>One stored text preference: read once, then served from memory; written only when it changes.</summary>
public class PrefString(string key, string defaultValue)
{
    private string _lastKnownValue = "";
    /// <summary>
    /// A separate flag is needed because an empty text is itself a valid stored value.
    /// </summary>
    private bool _lastKnownValueIsSet;

    public string Key { get; } = key;

    public string DefaultValue { get; } = defaultValue;

    public void InitLastKnownValue()
    {
        if (_lastKnownValueIsSet)
            return;
        _lastKnownValue = Prefs.Store.GetString(Key, DefaultValue);
        _lastKnownValueIsSet = true;
    }

    public string Get()
    {
        InitLastKnownValue();
        return _lastKnownValue;
    }

    public void Update(string newVal)
    {
        InitLastKnownValue();
        // Ordinal comparison counts a change of case alone as a change, so "abc" to "Abc" is
        // written.
        if (string.Equals(newVal, _lastKnownValue, StringComparison.Ordinal))
            return;
        Prefs.Store.SetString(Key, newVal);
        _lastKnownValue = newVal;
    }

    public void Reset()
    {
        Prefs.Store.DeleteKey(Key);
        _lastKnownValueIsSet = false;
    }

    public override string ToString() => "'" + Get() + "' (stored in pref '" + Key + "')";
}
