namespace Orvane.Records;

/// <summary>Lookups that fail loudly for records the game cannot do without, and a walk over a class of records.</summary>
public static class ConfigExtensions
{
    public static T Get<T>(this IConfigs configs, string strid)
        where T : class => configs.Find<T>(strid) ?? throw new KeyNotFoundException("Invalid config: " + strid);

    public static T Get<T>(this IConfigs configs, uint id)
        where T : class => configs.Find<T>(id) ?? throw new KeyNotFoundException("Invalid config: " + id);

    public static void Foreach<T>(this IConfigs configs, Action<T> callback, ConfEntryFilter? extraFilter = null)
        where T : class
    {
        foreach (var record in configs.FindAll<T>(extraFilter))
            callback(record);
    }
}
