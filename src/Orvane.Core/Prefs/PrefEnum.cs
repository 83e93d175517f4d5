namespace Orvane.Core;

/// <summary>A stored enumeration value kept as its integer; unnamed values pass through unchanged.</summary>
public class PrefEnum<T>(string key, T defaultValue) : PrefInt(key, Convert.ToInt32(defaultValue))
    where T : struct, Enum
{
    public T GetEnum() => (T)Enum.ToObject(typeof(T), Get());

    public void SetEnum(T v) => Update(Convert.ToInt32(v));
}
