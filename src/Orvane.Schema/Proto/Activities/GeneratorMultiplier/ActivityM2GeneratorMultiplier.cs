using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Multiplies board generator output in modes x1, x2, x4, x8.</summary>
[Record]
public partial class ProtoActivityM2GeneratorMultiplier : ProtoActivityPart
{
    public uint settings;
    public uint plate_x1;
    public uint plate_x2;
    public uint plate_x4;
    public uint plate_x8;
}
