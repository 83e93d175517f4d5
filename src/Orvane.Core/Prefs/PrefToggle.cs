namespace Orvane.Core;

/// <summary>A stored flag kept as the integer 1 or 0; any value above 0 counts as set.</summary>
public class PrefToggle(string key, bool defaultValue) : PrefInt(key, defaultValue ? 1 : 0)
{
    public bool IsSet() => Get() > 0;

    public void Set(bool flag) => Update(flag ? 1 : 0);
}
