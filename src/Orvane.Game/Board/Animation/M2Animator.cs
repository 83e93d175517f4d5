/*
 * Holds the data that drives board animations and no logic of its own. Every description starts as
 * an instance rather than null, so an animation left unset has no parameters, a total of 0, and
 * completes at once in the item animator, while an unset movement has no duration and goes
 * straight to its end. The booster code reads these fields as it starts a play, so a changed value
 * counts from the next one.
 */
using Orvane.Engine;

namespace Orvane.Game.Board.Animation;

/// <summary>
/// The board animator's settings, configured on the board window's template: what each board event plays, how items
/// travel, and the few timings around hits and flying resources. <see cref="M2MainAnimator"/> plays them.
/// </summary>
public sealed class M2Animator : Component
{
    public float _delayBeforeDropTargetHighlight = 0.8f;
    public float _delayBeforeHit = 0.5f;
    public float _delayBeforeFlyResourceVFXFromM2Item = 0.1f;
    public float _delayBetweenFlyResourceVFXFromM2Item = 0.2f;
    public M2Movement _movementFromField = new();
    public M2Animation _animFromField = new();
    public string _moveFromFieldVfx = "";
    public M2Movement _movementSpawnFromUIPos = new();
    public M2Animation _animSpawnFromUIPos = new();
    public M2Movement _movementSpawnFromGenerator = new();
    public M2Animation _animSpawnFromGenerator = new();
    public M2Animation _animConvertTo = new();
    public M2Movement _movementToCell = new();
    public M2Movement _movementMerge = new();
    public M2Animation _animMergeFrom = new();
    public M2Animation _animMergeTo = new();
    /// <summary>
    /// The first matching interval wins: with 1 to 5 listed before 3 to -1, the value 4 takes the
    /// first and 9 the second.
    /// </summary>
    public M2AnimationWithVfxs _animMergeEnd = new();
    public M2Animation _animAttachFromUIPos = new();
    public M2Animation _animDelete = new();
    public M2Animation _animSpawn = new();
    public M2Animation _animSelect = new();
    public M2Animation _animStartDrag = new();
    public M2Animation _animEndDrag = new();
    public M2Animation _animShowSelectionGo = new();
    /// <summary>
    /// The hint's duration is shared among the nudges, so with the default three a hint of 1.5
    /// seconds gives each 0.5.
    /// </summary>
    public M2Hint _animHint = new();
    public M2Animation _animUseBooster = new();
    public M2Animation _animDeleteBooster = new();
    public M2Animation _animDeleteBoosterTarget = new();
    public M2Animation _animSpawnBoosterResult = new();
    public M2Movement _movementSpawnFromBooster = new();
    public M2Animation _animSpawnFromBooster = new();
    public M2Animation _animConcat = new();
}
