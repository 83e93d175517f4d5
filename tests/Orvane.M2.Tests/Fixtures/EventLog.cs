/*
 * Turns board callbacks into short text lines in the order they arrive, so a test can compare a
 * whole sequence of events at once. Lines pile up until Take hands them over and empties the log,
 * which lets a test check one step at a time.
 */
using Orvane.Schema;

namespace Orvane.M2.Tests.Fixtures;

/// <summary>A listener that writes every board event it hears as one line.</summary>
public sealed class EventLog
    : IM2SelectedDelegate,
        IM2MovedDelegate,
        IM2SwappedDelegate,
        IM2MergedDelegate,
        IM2SpawnedDelegate,
        IM2DeletedDelegate,
        IM2FailMessageDelegate,
        IM2NotEnoughResourcesDelegate
{
    public List<string> Lines { get; } = [];

    public void OnM2Selected(M2Pos pos) => Lines.Add($"selected {pos}");

    public void OnM2Moved(M2Pos from, M2Pos to) => Lines.Add($"moved {from} {to}");

    public void OnM2Swapped(M2Pos from, M2Pos to) => Lines.Add($"swapped {from} {to}");

    public void OnM2Merged(M2Pos from, M2Pos to) => Lines.Add($"merged {from} {to}");

    public void OnM2Spawned(M2Pos from, M2Pos to) => Lines.Add($"spawned {from} {to}");

    public void OnM2Deleted(M2Pos pos) => Lines.Add($"deleted {pos}");

    /// <summary>
    /// The layer is left out of the line, so failures on different layers at one cell read the
    /// same.
    /// </summary>
    public void OnM2FailMessage(EnumM2FailMessage context, EnumM2FieldLayer mask, M2Pos pos) =>
        Lines.Add($"fail {context} {pos}");

    /// <summary>
    /// Only the resource id is written; the missing amount is not.
    /// </summary>
    public void OnM2NotEnoughResource(ItemAmount resource) => Lines.Add($"lacking {resource.proto_id}");

    public List<string> Take()
    {
        // The copy must come before Clear, or the caller would receive the emptied list.
        var lines = Lines.ToList();
        Lines.Clear();
        return lines;
    }
}
