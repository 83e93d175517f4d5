/*
 * Plays the chain's move for one taken step: the claim effect on the front view, a pause, then one
 * move per view in list order, and finally a reset of the front view. The view list is the
 * caller's and its order matters, since the position in it picks both the move and the view that
 * gets unlocked. A running flag keeps two runs from overlapping, and cancellation ends a run with
 * false instead of an exception.
 */
using System.Numerics;
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Payments;
using Orvane.Game.Rewards;
using Orvane.Game.Sounds;
using Orvane.Game.UIComponents;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Effects;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.PaymentChain;

/// <summary>The move of the chain's seven views when a step is taken, and the effects of the taken step.</summary>
public sealed class PaymentChainAnimationController(PaymentChainAnimationController.Data data)
{
    public sealed record Data(
        float WaitForClaimAnimation,
        float MoveDelay,
        Vector3 VFXRewardOffset,
        RectTransform? RewardParent,
        ActivityPaymentChainSounds? PaymentChainSounds,
        VfxManager? VfxManager,
        ConfPaymentChainVfx ConfVfx
    );

    /// <summary>
    /// Paired with the views by position: the front view hides, the second moves left into the
    /// current place, and the seventh spawns.
    /// </summary>
    private static readonly PaymentChainElementViewModelHolder.EnumPaymentChainMoveType[] MovementOrder =
    [
        PaymentChainElementViewModelHolder.EnumPaymentChainMoveType.HIDE,
        PaymentChainElementViewModelHolder.EnumPaymentChainMoveType.LEFT,
        PaymentChainElementViewModelHolder.EnumPaymentChainMoveType.VERTICAL,
        PaymentChainElementViewModelHolder.EnumPaymentChainMoveType.RIGHT,
        PaymentChainElementViewModelHolder.EnumPaymentChainMoveType.VERTICAL,
        PaymentChainElementViewModelHolder.EnumPaymentChainMoveType.LEFT,
        PaymentChainElementViewModelHolder.EnumPaymentChainMoveType.SPAWN,
    ];

    private readonly TaggedLogger _log = new("PaymentChainAnimationController", true);
    private bool _animationRunning;

    public bool AnimationRunning => _animationRunning;

    /// <summary>
    /// Returns true only when the whole sequence ran without cancellation. A second call during a
    /// run, or a list that is not exactly seven views long, is logged and returns false before any
    /// view moves.
    /// </summary>
    public async Task<bool> RunAnimationAsync(
        IReadOnlyList<PaymentChainElementViewModelHolder> elements,
        CancellationToken token
    )
    {
        if (_animationRunning)
        {
            _log.Error("Animation already running");
            return false;
        }
        if (elements.Count != MovementOrder.Length)
        {
            _log.Error(
                string.Format(
                    "Movement count doesn't match elements count {0} != {1}f",
                    elements.Count,
                    MovementOrder.Length
                )
            );
            return false;
        }
        _animationRunning = true;
        try
        {
            // Cancellation is swallowed here and read from the token below, so a closed window
            // ends the run quietly.
            await GiveRewardAnimation(elements[0], token).SuppressCancellation();
            if (token.IsCancellationRequested)
                return false;
            data.PaymentChainSounds?.PlayMoveChainSound();
            for (var i = 0; i < elements.Count; i++)
            {
                // The first view starts at once and each later one waits first. With a delay of
                // 0.08 the seventh starts about 6 × 0.08 = 0.48 after the first.
                if (i > 0)
                {
                    try
                    {
                        await Frames.Delay(data.MoveDelay, token);
                    }
                    catch (OperationCanceledException)
                    {
                        return false;
                    }
                }
                if (token.IsCancellationRequested)
                    return false;
                var view = elements[i];
                var scenario = view.Move(MovementOrder[i]);
                // The second view becomes the current step. It unlocks when its move ends, or
                // right away if no scenario is playing, because OnComplete could not be relied on
                // then.
                if (i == 1)
                {
                    if (scenario is { IsPlaying: true })
                        scenario.OnComplete += () => Unlock(view);
                    else
                        Unlock(view);
                }
            }
            // The hidden front view goes back to its start position so that it can be reused. A
            // null scenario counts as finished, so the wait cannot hang on it.
            var reset = elements[0].Move(PaymentChainElementViewModelHolder.EnumPaymentChainMoveType.START);
            await Frames.Until(() => reset is not { IsPlaying: true }, token).SuppressCancellation();
            return !token.IsCancellationRequested;
        }
        finally
        {
            _animationRunning = false;
        }
    }

    public async Task GiveRewardAnimation(PaymentChainElementViewModelHolder? firstElement, CancellationToken token)
    {
        if (firstElement is null)
            return;
        firstElement.ShowRewardsAnimation(
            data.VFXRewardOffset,
            data.RewardParent,
            data.VfxManager,
            data.ConfVfx.claim_reward_vfx
        );
        await Frames.Delay(data.WaitForClaimAnimation, token);
    }

    /// <summary>
    /// May run from a completion callback, by which time the view can already be destroyed.
    /// </summary>
    private void Unlock(PaymentChainElementViewModelHolder view)
    {
        if (!view.IsDestroyed)
            view.PlayUlockAnimation(data.VfxManager, data.ConfVfx.element_unlock_vfx).Forget();
    }
}
