using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Board.Items;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Animation;

// Picking items up, dragging and putting them down, and the taps that select them.
public partial class M2MainAnimator
{
    public void BeginDrag(M2Pos pos)
    {
        if (AnimatorAt(EnumM2FieldLayer.Items, pos) is { } animator)
        {
            animator.StopAll();
            // A view picked up while still flying in would keep the size its flight had reached.
            animator.Node.LocalScale = Vector3.One;
            SetIsMoving(animator.Node, true);
        }
        Play(pos, _settings._animStartDrag, EnumM2ItemAnim.Move, null);
    }

    public void StopDrag(M2Pos pos)
    {
        if (AnimatorAt(EnumM2FieldLayer.Items, pos) is { } animator)
            SetIsMoving(animator.Node, false);
    }

    public void EndDrag(M2Pos pos)
    {
        StopDrag(pos);
        Play(pos, _settings._animEndDrag, EnumM2ItemAnim.Move, IdleAt(pos));
    }

    public void ReturnItemViewToPlace(IM2ItemViewModel view, M2Pos pos)
    {
        StopDrag(pos);
        if (ObjectOf(view as M2ItemViewModel) is { } node)
            node.LocalPosition = GridPos(pos);
        Play(pos, _settings._animEndDrag, EnumM2ItemAnim.Move, IdleAt(pos));
    }

    public void BeforeSelect(M2Pos pos) => _sounds?.BeforeSelect();

    public void Select(M2Pos pos)
    {
        if (_fieldView?.IsSelected(pos) != true)
            _sounds?.Select();
        if (ObjectAt(pos) is { } node)
        {
            // A tap stops a view that is still on its way here, and its landing, which would take it back to its
            // layer, never comes.
            BackToItems(node);
            node.LocalPosition = GridPos(pos);
            SetIsMoving(node, false);
        }
        FastSpawn(EnumM2FieldLayer.Items, pos);
        Play(pos, _settings._animSelect, EnumM2ItemAnim.Click, IdleAt(pos));
    }

    public void ShowSelectionGo(object? marker)
    {
        if (GetM2ItemAnimator(marker as Node) is { } animator)
            animator.Play(_settings._animShowSelectionGo, EnumM2ItemAnim.Click, null);
    }
}
