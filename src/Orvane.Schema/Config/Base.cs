using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The base of every top-level configuration record, found by its numeric or string id.</summary>
[Record]
public partial class ConfBase : BaseMetaStruct, IConfBase
{
    public uint id;
    public string strid = "";

    public uint Id => id;

    public string Strid => strid;
}

/// <summary>Names a function of a compiled script module that game code runs.</summary>
[Record(ClassId = 230096382)]
public partial class ConfTRELK : IConfTRELK
{
    public string module = "";
    public string fn = "";

    /// <summary>The slot in which the script machine caches the resolved function; 0 until the first call.</summary>
    [Unsynced]
    public int __trampoline;

    public ref int Trampoline => ref __trampoline;

    public string Module => module;

    public string Fn => fn;
}

/// <summary>A resource or item prototype with a quantity: the common value of rewards, prices and grants.</summary>
[Record]
public partial class ItemAmount : IReadOnlyItemAmount
{
    public uint proto_id;
    public long amount = 1;

    public uint ProtoId => proto_id;

    public long Amount => amount;
}
