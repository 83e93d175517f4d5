namespace Orvane.Engine;

/// <summary>Deep copies of plain data objects (records, lists, dictionaries) by the rules cloning uses; assets are shared.</summary>
public static class DataCopy
{
    public static T Deep<T>(T value) =>
        (T)new ObjectCopier(new Dictionary<object, object>(ReferenceEqualityComparer.Instance)).Copy(value)!;
}
