using Orvane.Schema;

namespace Orvane.M2.Tests;

/// <summary>C# bodies of the tap and drop rules, written as the board scripts do them.</summary>
public static class TestRules
{
    public static ProtoM2Item Plain(uint id, string name) =>
        new()
        {
            id = id,
            strid = name,
            click_single_spec = new ConfM2ItemBehaviourSingle { script = new ConfTRELK { fn = "tap_item" } },
            merge_multiple_spec = new ConfM2ItemBehaviourMultiple { script = new ConfTRELK { fn = "drop_item" } },
        };

    public static ProtoM2Item Block(uint id, string name) =>
        new()
        {
            id = id,
            strid = name,
            layer = EnumM2FieldLayer.Blocks,
            health =
            [
                new ConfM2ItemHealth
                {
                    selectable = false,
                    movable = false,
                    mergeable = false,
                    interactable = false,
                    hittable = true,
                },
            ],
        };

    public static void Install(TestBoard t)
    {
        t.Scripts.Define("tap_item", a => Select((M2E)a[0]!, (M2Pos)a[1]!));
        t.Scripts.Define("drop_item", a => Drop((M2E)a[0]!, (M2Pos)a[1]!, (M2Pos)a[2]!));
    }

    public static void Select(M2E m, M2Pos pos)
    {
        m.Animator.Select(pos);
        m.FieldView.Select(pos);
        m.Notifications.OnM2Selected(pos);
    }

    public static void Drop(M2E m, M2Pos from, M2Pos to)
    {
        var field = m.FieldItem;
        if (from == to || to.IsNone() || M2Extensions.IsBlockedPos(field, to))
        {
            m.Animator.Move(from, from);
            return;
        }
        var dragged = field.At(EnumM2FieldLayer.Items, from)!;
        var target = field.At(EnumM2FieldLayer.Items, to)!;
        if (target.IsEmpty)
            Move(m, dragged, target, from, to);
        else if (m.MergeRule.IsMatch(dragged, target) && M2Extensions.IsMergeable(target))
            Merge(m, dragged, target, from, to);
        else if (M2Extensions.IsMovable(target))
            Swap(m, dragged, target, from, to);
        else
            m.Animator.Move(from, from);
    }

    private static void Move(M2E m, IM2Item dragged, IM2Item empty, M2Pos from, M2Pos to)
    {
        m.Animator.Move(from, to);
        m.FieldItem.SetAt(EnumM2FieldLayer.Items, to, dragged, false);
        m.FieldItem.SetAt(EnumM2FieldLayer.Items, from, empty, false);
        m.Notifications.OnM2Moved(from, to);
    }

    private static void Swap(M2E m, IM2Item dragged, IM2Item target, M2Pos from, M2Pos to)
    {
        m.Animator.Move(from, to);
        m.FieldItem.SetAt(EnumM2FieldLayer.Items, to, dragged, false);
        m.FieldItem.SetAt(EnumM2FieldLayer.Items, from, target, false);
        m.Notifications.OnM2Swapped(from, to);
    }

    private static void Merge(M2E m, IM2Item dragged, IM2Item target, M2Pos from, M2Pos to)
    {
        m.Animator.MergeStart(from, to);
        var next = m.Configs.Find<ProtoM2Item>(m.MergeRule.Merge(dragged, target))!;
        m.FieldItem.ClearAt(EnumM2FieldLayer.Items, from);
        m.FieldItem.SetAt(EnumM2FieldLayer.Items, to, m.FieldItem.ItemFactory.Create(next), false);
        m.Animator.MergeEnd(to);
        m.Notifications.OnM2Merged(from, to);
        Select(m, to);
    }
}
