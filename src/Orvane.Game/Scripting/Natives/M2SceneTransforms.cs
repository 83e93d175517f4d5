/*
 * Gives board scripts the positions of scene nodes and links item views to them, taking transforms
 * as plain objects. Position reads and writes pass one liveness check that throws. The view lookup
 * answers null, and the animator move 0, when their type patterns fail.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Animation;
using Orvane.Game.Board.Items;
using Orvane.M2;
using Orvane.M2.Bind;

namespace Orvane.Game.Scripting.Natives;

/// <summary>The board scripts' transforms are the engine's scene objects.</summary>
public sealed class M2SceneTransforms : IM2TransformAccess
{
    public Type NativeType => typeof(Node);

    /// <summary>
    /// A null or a value of another type fails the pattern too, so it throws the same exception as
    /// a destroyed node.
    /// </summary>
    private static Node Live(object transform) =>
        transform is Node { IsDestroyed: false } node
            ? node
            : throw new InvalidOperationException("The transform's scene object is destroyed");

    public Vector3 GetLocalPosition(object transform) => Live(transform).LocalPosition;

    public void SetLocalPosition(object transform, Vector3 value) => Live(transform).LocalPosition = value;

    public Vector3 GetPosition(object transform) => Live(transform).Position;

    public void SetPosition(object transform, Vector3 value) => Live(transform).Position = value;

    public object? TransformOf(IM2ItemViewModel view) =>
        view is M2ItemViewModel { ViewObject: { IsDestroyed: false } node } ? node : null;

    public void Capture(IM2ItemViewModel view, object? transform)
    {
        var node = transform as Node ?? throw new NullReferenceException("Capture needs a transform");
        var holder = node.GetComponent<M2ItemViewModelHolder>()
            ?? throw new InvalidOperationException($"'{node.GetFullPath()}' has no item view holder");
        holder.SetViewModel(view as Orvane.UIKit.Mvvm.IViewModel, false);
    }

    /// <summary>
    /// With another kind of animator nothing moves and the delay is ignored; a transform that is
    /// not a Node reaches MoveFromField as null.
    /// </summary>
    public float MoveFromField(IM2Animator animator, IM2ItemViewModel view, object? transform, float delay) =>
        animator is M2MainAnimator main ? main.MoveFromField(view, transform as Node, delay) : 0f;
}
