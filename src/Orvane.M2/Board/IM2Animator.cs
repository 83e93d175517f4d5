/*
 * Declares the animation calls of the board, which mostly name cells by M2Pos and leave finding
 * the views to the implementation. Apart from StartMoveFromField the methods return nothing, so a
 * caller gets no duration or completion from them. Scene objects appear only as plain objects, as
 * in ShowSelectionGo, because the board library has no type for them.
 */
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The board animations that the controller, the modules and the item scripts start.</summary>
public interface IM2Animator
{
    float DelayBeforeDropTargetHighlight { get; }

    float DelayBeforeFlyResourceVFXFromM2Item { get; }

    float DelayBetweenFlyResourceVFXFromM2Item { get; }

    /// <summary>
    /// Gives back view models rather than a time. The script operation MoveFromField takes such a
    /// view model singly and goes through IM2TransformAccess, not through this interface.
    /// </summary>
    IReadOnlyList<IM2ItemViewModel> StartMoveFromField(IReadOnlyList<M2Pos> cells);

    void AttachFromUIPos(M2Pos pos);

    /// <summary>
    /// The start is a free point given as a vector, not a cell, unlike in the other spawn calls
    /// that take an origin.
    /// </summary>
    void SpawnFromUIPos(M2Pos pos, System.Numerics.Vector3 start);

    void SpawnFromGenerator(M2Pos from, M2Pos to);

    void SpawnFromItem(M2Pos from, M2Pos to);

    void Hint(M2Pos from, M2Pos to, float duration);

    void Stop(M2Pos pos);

    void StartCooldown(M2Pos pos);

    void EndCooldown(M2Pos pos);

    void Delete(M2Pos pos);

    void OnBoosterBeginDrag(EnumM2FieldLayer layer, M2Pos pos);

    void OnBoosterEndDrag(EnumM2FieldLayer layer, M2Pos pos);

    void MoveBooster(M2Pos from, M2Pos to);

    void UseBooster(M2Pos from, M2Pos to);

    void DeleteBooster(M2Pos from, M2Pos to);

    void DeleteAndSpawnBoosterTarget(M2Pos pos);

    void DeleteBoosterTarget(M2Pos pos);

    void SpawnBoosterResult(M2Pos pos);

    void SpawnFromBooster(M2Pos from, M2Pos to);

    void Sell(M2Pos pos);

    void ConvertFrom(M2Pos pos);

    void ConvertTo(M2Pos pos);

    void Spawn(M2Pos pos);

    void BeforeSelect(M2Pos pos);

    void Select(M2Pos pos);

    void Move(M2Pos from, M2Pos to);

    void Concat(M2Pos from, M2Pos to);

    void MergeStart(M2Pos from, M2Pos to);

    void MergeEnd(M2Pos pos);

    void Hit(EnumM2FieldLayer layer, M2Pos pos);

    void BeginDrag(M2Pos pos);

    void EndDrag(M2Pos pos);

    void StopDrag(M2Pos pos);

    void ReturnItemViewToPlace(IM2ItemViewModel view, M2Pos pos);

    void ClickBlock(M2Pos pos);

    void Highlight(M2Pos pos);

    /// <summary>Plays the appearance of the field view's selection marker, a scene object of the presentation.</summary>
    void ShowSelectionGo(object? marker);
}
