/*
 * Caches one integer from Prefs.Store: the first Get or Update loads it, and later reads skip the
 * store until Reset drops the cached value.
 */
namespace Orvane.Core;

/// <summary>One stored integer preference: read once, then served from memory; written only when it changes.</summary>
public class PrefInt(string key, int defaultValue)
{
    private int _lastKnownValue;
    private bool _lastKnownValueIsSet;

    public string Key { get; } = key;

    public int DefaultValue { get; } = defaultValue;

    public void InitLastKnownValue()
    {
        if (_lastKnownValueIsSet)
            return;
        _lastKnownValue = Prefs.Store.GetInt(Key, DefaultValue);
        _lastKnownValueIsSet = true;
    }

    public int Get()
    {
        InitLastKnownValue();
        return _lastKnownValue;
    }

    public void Update(int newVal)
    {
        InitLastKnownValue();
        // An absent key loads as the default, so with default 5, Update(5) stores nothing and
        // HasKey stays false.
        if (newVal == _lastKnownValue)
            return;
        Prefs.Store.SetInt(Key, newVal);
        _lastKnownValue = newVal;
    }

    public void Reset()
    {
        Prefs.Store.DeleteKey(Key);
        // The next read goes back to the store, which no longer has the key and yields
        // DefaultValue.
        _lastKnownValueIsSet = false;
    }

    public override string ToString() => string.Format("{0} (stored in pref '{1}')", Get(), Key);
}
