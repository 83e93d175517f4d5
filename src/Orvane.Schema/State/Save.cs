using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The local save file: the state last saved locally and the state last accepted by the server.</summary>
[Record]
public partial class DataSave
{
    public DataGame local = new();
    public DataGame remote = new();
}
