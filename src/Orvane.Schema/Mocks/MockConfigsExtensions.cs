/*
 * Stamps a record with its numeric and string ids, which must happen before `MockConfigs.Add`,
 * because that files the record under the id it then has.
 */
namespace Orvane.Schema;

/// <summary>Makes and names mock configuration records.</summary>
public static class MockConfigsExtensions
{
    public static string ToStrId(string text) => "@" + text;

    /// <summary>
    /// The id is computed from the path without asking the real store, so overriding a real record
    /// whose id differs needs an overload that takes the id.
    /// </summary>
    public static T Init<T>(this T conf, string path)
        where T : ConfBase
    {
        conf.id = MockConfigs.GetValidID(ToStrId(path));
        conf.strid = ToStrId(path);
        return conf;
    }

    public static T Init<T>(this T conf, MockConfigs.ConfigId confId)
        where T : ConfBase
    {
        conf.id = confId.Id;
        conf.strid = confId.StrId;
        return conf;
    }

    public static T Init<T>(this T conf, string path, uint id)
        where T : ConfBase
    {
        conf.id = id;
        conf.strid = ToStrId(path);
        return conf;
    }

    public static ProtoInventoryItem MakeItem(this MockConfigs configs, string name)
    {
        var item = new ProtoInventoryItem().Init(name);
        configs.Add(item);
        return item;
    }
}
