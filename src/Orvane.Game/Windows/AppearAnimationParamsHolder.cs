/*
 * Turns three animator names into hashes and builds from them the two clips a window's appear
 * animations play. Both clips drive the same bool on _targetAnimator: opening sets it true and
 * runs until the opened state, closing sets it false and runs until the closed state. With
 * OpenOnStart, OnStarted sets that bool directly, without a clip.
 */
using Orvane.Engine;
using Orvane.UIKit.Windows.Animations;

namespace Orvane.Game.Windows;

/// <summary>Tells a window's appear animations to drive a bool parameter and wait for the opened and closed states.</summary>
public sealed class AppearAnimationParamsHolder : Component, IAppearAnimationParamsHolder
{
    public string AnimatorOpenedBoolName = "Opened";
    public string AnimatorOpenedStateName = "opened";
    public string AnimatorClosedStateName = "closed";
    public Animator? _targetAnimator;
    public bool OpenOnStart;

    /// <summary>
    /// Filled on the first read of its property, so changing the name after that has no effect; the
    /// two state hashes work the same way.
    /// </summary>
    [NotCopied]
    private int? _animatorOpenedBoolHash;

    [NotCopied]
    private int? _animatorOpenedStateHash;

    [NotCopied]
    private int? _animatorClosedStateHash;

    public Animator? TargetAnimator => _targetAnimator;

    public int AnimatorOpenedBoolHash => _animatorOpenedBoolHash ??= Animator.Hash(AnimatorOpenedBoolName);

    public int AnimatorOpenedStateHash => _animatorOpenedStateHash ??= Animator.Hash(AnimatorOpenedStateName);

    public int AnimatorClosedStateHash => _animatorClosedStateHash ??= Animator.Hash(AnimatorClosedStateName);

    public void SetupAnimations(UIAppearAnimations animations)
    {
        UIAnimHelper.Playback open = Clip(AnimatorOpenedStateHash, true);
        open.SetName("Open");
        animations.AnimationOpen = open;
        UIAnimHelper.Playback close = Clip(AnimatorClosedStateHash, false);
        close.SetName("Close");
        animations.AnimationClose = close;
    }

    protected override void OnStarted()
    {
        if (OpenOnStart)
            _targetAnimator?.SetBool(AnimatorOpenedBoolHash, true);
    }

    /// <summary>
    /// Copies the animator reference at setup, so a later change of _targetAnimator does not reach
    /// clips already built.
    /// </summary>
    private UIAnimHelper.Clip Clip(int untilState, bool value) =>
        new()
        {
            UntilStateHash = untilState,
            ChildAnimator = _targetAnimator,
            BlocksUI = true,
            BoolParamHash = AnimatorOpenedBoolHash,
            BoolParamValue = value,
        };
}
