/*
 * Declares the record types that tests work on, chosen so that together they cover many field
 * shapes: enums, nested records, lists, a base class with derived classes, value types, and rows
 * with marked key fields. SampleLantern gathers most of them in one class, and its SampleShape
 * fields can hold a SampleCircle or SampleMarker as well. Several fields start at something other
 * than zero, so a default that gets lost shows up as a wrong value.
 */
namespace Orvane.Records.Tests.Samples;

public enum SampleColour
{
    None = 0,
    Red = 1,
    Blue = 2,
}

[Record]
public partial class SampleConfBase : IConfBase
{
    public uint id;
    public string strid = "";

    public uint Id => id;
    public string Strid => strid;
}

[Record]
public partial class SampleAmount
{
    public uint item;
    public int amount = 1;
    public string label;
    public SampleShape inner;
}

[Record]
public partial class SampleLantern : SampleConfBase
{
    public uint burn_seconds = 30;
    public SampleColour colour = SampleColour.Blue;
    public List<SampleAmount> rewards = [];
    /// <summary>
    /// Sets amount to 0 over SampleAmount's own initial 1, so a new lantern's cost differs from a
    /// bare new SampleAmount.
    /// </summary>
    public SampleAmount cost = new() { amount = 0 };
    public List<SampleColour> layers = [SampleColour.Red, SampleColour.Blue];
    public List<string> tags = [];
    public MetaI18NString title = new();

    [Any]
    public SampleShape shape = new();

    [Any]
    public List<SampleShape> shapes = [];

    [Unsynced]
    public int cache;
}

[Record]
public partial class SampleShape
{
    public float size;
}

[Record]
public partial class SampleCircle : SampleShape
{
    public double radius;
}

[Record]
public partial class SampleMarker : SampleShape;

[Record(ClassId = 2702166609)]
public partial struct SamplePlain
{
    public int group_id = 1;
    public ulong stamp;

    /// <summary>
    /// The field initialiser runs only through this constructor: new SamplePlain() has group_id 1,
    /// default(SamplePlain) has 0.
    /// </summary>
    public SamplePlain() { }
}

[Record(KeyClassId = 131142019)]
public partial struct SampleRow
{
    [PlayerId, WireKey("p")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [RowKey, WireKey("k")]
    public SampleColour kind;

    [WireKey("n")]
    public string name;

    [WireKey("v")]
    public List<long> values;

    [WireKey("r")]
    public ArraySegment<byte> raw;
}

[Record]
public partial struct SampleSingleRow
{
    [PlayerId, WireKey("p")]
    public ulong player_id;

    [WireKey("m")]
    public int multiplier = 1;
}

[Record]
public partial class ConfTarnicValuesABTestBase : IConfigABTestDecl
{
    public uint ab_test;
    public int group;
    public bool current;

    public uint GetAbTest() => ab_test;

    public int GetGroup() => group;

    public bool GetCurrent() => current;

    public void SetCurrent(bool v) => current = v;
}

[Record, AbTestable]
public partial class SampleShop : SampleConfBase
{
    [AbOverride]
    public uint cooldown;

    [AbOverride]
    public List<SampleAmount> goods = [];
}
