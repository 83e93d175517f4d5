/*
 * Carries a window id and a switch that starts on.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The event's main window.</summary>
[Record]
public partial class ProtoActivityM2Event : ProtoActivityPart
{
    public bool enable = true;
    public uint core_window;
}
