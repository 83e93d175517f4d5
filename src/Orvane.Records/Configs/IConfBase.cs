namespace Orvane.Records;

/// <summary>A top-level configuration record: found in the bundle by its numeric id or its string id.</summary>
public interface IConfBase : IMetaStruct
{
    uint Id { get; }
    string Strid { get; }
}
