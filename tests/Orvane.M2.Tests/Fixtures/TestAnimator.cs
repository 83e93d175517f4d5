/*
 * Stands in for the real animator, so board logic runs without graphics and a test can check which
 * animations were requested and in what order. Nearly every method passes its cells to a Note
 * overload, which adds the calling method's name and stores one line in Calls. Nothing is played
 * or delayed, and Calls is not cleared here, so lines from the setup stay in it unless the test
 * removes them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Orvane.Schema;

namespace Orvane.M2.Tests.Fixtures;

/// <summary>Records the name and cells of every animation asked for.</summary>
public sealed class TestAnimator : IM2Animator
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// This and the two delays below are zero, so code that waits on them has no time to wait for.
    /// </summary>
    public float DelayBeforeDropTargetHighlight => 0;

    public float DelayBeforeFlyResourceVFXFromM2Item => 0;

    public float DelayBetweenFlyResourceVFXFromM2Item => 0;

    /// <summary>
    /// Writes all cells on one line, separated by spaces, and returns no view models, so callers
    /// get an empty list and not null.
    /// </summary>
    public IReadOnlyList<IM2ItemViewModel> StartMoveFromField(IReadOnlyList<M2Pos> cells)
    {
        Note(string.Join(" ", cells));
        return [];
    }

    public void AttachFromUIPos(M2Pos pos) => Note(pos);

    /// <summary>
    /// The start point is dropped from the record; only the target cell can be checked.
    /// </summary>
    public void SpawnFromUIPos(M2Pos pos, Vector3 start) => Note(pos);

    public void SpawnFromGenerator(M2Pos from, M2Pos to) => Note(from, to);

    public void SpawnFromItem(M2Pos from, M2Pos to) => Note(from, to);

    /// <summary>
    /// The duration is not recorded, so a test cannot tell a short hint from a long one.
    /// </summary>
    public void Hint(M2Pos from, M2Pos to, float duration) => Note(from, to);

    public void Stop(M2Pos pos) => Note(pos);

    public void StartCooldown(M2Pos pos) => Note(pos);

    public void EndCooldown(M2Pos pos) => Note(pos);

    public void Delete(M2Pos pos) => Note(pos);

    /// <summary>
    /// The layer is left out here, as it is in OnBoosterEndDrag and Hit.
    /// </summary>
    public void OnBoosterBeginDrag(EnumM2FieldLayer layer, M2Pos pos) => Note(pos);

    public void OnBoosterEndDrag(EnumM2FieldLayer layer, M2Pos pos) => Note(pos);

    public void MoveBooster(M2Pos from, M2Pos to) => Note(from, to);

    public void UseBooster(M2Pos from, M2Pos to) => Note(from, to);

    public void DeleteBooster(M2Pos from, M2Pos to) => Note(from, to);

    public void DeleteAndSpawnBoosterTarget(M2Pos pos) => Note(pos);

    public void DeleteBoosterTarget(M2Pos pos) => Note(pos);

    public void SpawnBoosterResult(M2Pos pos) => Note(pos);

    public void SpawnFromBooster(M2Pos from, M2Pos to) => Note(from, to);

    public void Sell(M2Pos pos) => Note(pos);

    public void ConvertFrom(M2Pos pos) => Note(pos);

    public void ConvertTo(M2Pos pos) => Note(pos);

    public void Spawn(M2Pos pos) => Note(pos);

    public void BeforeSelect(M2Pos pos) => Note(pos);

    public void Select(M2Pos pos) => Note(pos);

    public void Move(M2Pos from, M2Pos to) => Note(from, to);

    public void Concat(M2Pos from, M2Pos to) => Note(from, to);

    public void MergeStart(M2Pos from, M2Pos to) => Note(from, to);

    public void MergeEnd(M2Pos pos) => Note(pos);

    public void Hit(EnumM2FieldLayer layer, M2Pos pos) => Note(pos);

    public void BeginDrag(M2Pos pos) => Note(pos);

    public void EndDrag(M2Pos pos) => Note(pos);

    public void StopDrag(M2Pos pos) => Note(pos);

    public void ReturnItemViewToPlace(IM2ItemViewModel view, M2Pos pos) => Note(pos);

    public void ClickBlock(M2Pos pos) => Note(pos);

    public void Highlight(M2Pos pos) => Note(pos);

    /// <summary>
    /// There is no cell to print, so the line is written directly, and the marker is ignored.
    /// </summary>
    public void ShowSelectionGo(object? marker) => Calls.Add("ShowSelectionGo");

    /// <summary>
    /// The compiler fills in name with the calling method, so Sell at (1,2) records "Sell (1,2)".
    /// Note has to be called straight from the interface method: a helper in between would put its
    /// own name in the line. Renaming an animator method also changes the text that tests compare.
    /// </summary>
    private void Note(M2Pos pos, [CallerMemberName] string name = "") => Calls.Add($"{name} {pos}");

    private void Note(M2Pos from, M2Pos to, [CallerMemberName] string name = "") => Calls.Add($"{name} {from} {to}");

    private void Note(string text, [CallerMemberName] string name = "") => Calls.Add($"{name} {text}");
}
