/*
 * Supplies item prototypes and the rule bodies that run when the board calls a script by name.
 * Prototypes name their functions (tap_item, tap_generator, drop_item), and Install binds those
 * names to Select, TapGenerator and Drop in the board's TestScriptHost. The bodies change the
 * field, then tell the animator and the notification listeners, so the order of calls here is the
 * order of events that tests compare.
 */
using Orvane.Schema;

namespace Orvane.M2.Tests.Fixtures;

/// <summary>C# bodies of the tap and drop rules, written as the board scripts do them.</summary>
public static class TestRules
{
    /// <summary>
    /// The two function names must match those defined in Install, or the script host throws on the
    /// first tap or drop.
    /// </summary>
    public static ProtoM2Item Plain(uint id, string name) =>
        new()
        {
            id = id,
            strid = name,
            click_single_spec = new ConfM2ItemBehaviourSingle { script = new ConfTRELK { fn = "tap_item" } },
            merge_multiple_spec = new ConfM2ItemBehaviourMultiple { script = new ConfTRELK { fn = "drop_item" } },
        };

    /// <summary>
    /// Sits on the Blocks layer and has no click or merge script. Its one health entry switches off
    /// selecting, moving, merging and interacting but leaves it hittable.
    /// </summary>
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

    /// <summary>
    /// Prototypes refer to spawners by these ids, and Install adds the matching records.
    /// </summary>
    public const uint GuarantedSpawner = 10,
        RandomSpawner = 11,
        BagSpawner = 12;

    /// <summary>A generator: its fixed list first, then random drops; three uses in each period of 60 s.</summary>
    public static ProtoM2ItemGenerator GeneratorProto(uint id, string name, List<uint> guaranted, uint random) =>
        new()
        {
            id = id,
            strid = name,
            click_single_spec = new ConfM2SpawnerBehaviour
            {
                script = new ConfTRELK { fn = "tap_generator" },
                spawn_cost = new ItemAmount { proto_id = TestBoard.Energy, amount = 1 },
                spawn_economics_context = EnumM2EconomicsContext.SpawnItem,
            },
            merge_multiple_spec = new ConfM2ItemBehaviourMultiple { script = new ConfTRELK { fn = "drop_item" } },
            spawners = [GuarantedSpawner, RandomSpawner],
            internal_guaranted_spawner = new ConfM2ItemGuarantedSpawnerSpec { spawns = guaranted },
            internal_random_spawner = new ConfM2ItemRandomSpawnerSpec
            {
                spawns = [new ConfM2RandomOption { proto_id = random }],
            },
            cooldown = new ConfM2ItemCooldown
            {
                nodes = [new ConfM2ItemCooldownNode { after_usages = 2, seconds = 60 }],
                use_limit = true,
            },
        };

    /// <summary>
    /// Arguments arrive by position: the board, the cell, and for a drop the destination as well.
    /// </summary>
    public static void Install(TestBoard t)
    {
        // The first spawner stands for the group: if a shared store already has it, none of the
        // three is added again.
        if (t.Configs.Find<ProtoM2Spawner>(GuarantedSpawner) is null)
        {
            t.Configs.Add(new ProtoM2GuarantedSpawner { id = GuarantedSpawner });
            t.Configs.Add(new ProtoM2RandowSpawner { id = RandomSpawner });
            t.Configs.Add(new ProtoM2ShuffleBagSpawner { id = BagSpawner });
        }
        t.Scripts.Define("tap_generator", a => TapGenerator((M2E)a[0]!, (M2Pos)a[1]!));
        t.Scripts.Define("tap_item", a => Select((M2E)a[0]!, (M2Pos)a[1]!));
        t.Scripts.Define("drop_item", a => Drop((M2E)a[0]!, (M2Pos)a[1]!, (M2Pos)a[2]!));
    }

    /// <summary>Pays, asks the generator module for the drop, places it, then starts the cooldown and counts the use.</summary>
    public static void TapGenerator(M2E m, M2Pos pos)
    {
        var generator = m.FieldItem.At(EnumM2FieldLayer.Items, pos)!;
        // Selection comes before the checks, so a refused tap still reports "selected" ahead of
        // its failure.
        Select(m, pos);
        // The checks run from recharging to free cell to payment, and each one returns on failure.
        // Spending comes last, so a recharging generator or a full field costs no energy.
        if (M2ItemCooldown.IsLimit(generator, m))
        {
            m.Notifications.OnM2FailMessage(EnumM2FailMessage.SpawnerRecharging, EnumM2FieldLayer.Items, pos);
            return;
        }
        if (!M2Extensions.TryFindNearestEmptyPos(m, EnumM2FieldLayer.Items, pos, out var to))
        {
            m.Notifications.OnM2FailMessage(EnumM2FailMessage.FullField, EnumM2FieldLayer.Items, pos);
            return;
        }
        var module = m.ModuleManager.Find<IM2GeneratorModule>()!;
        var cost = module.GetCost(generator);
        if (
            !m.ResourceProvider.Spend(EnumM2EconomicsContext.SpawnItem, cost.proto_id, cost.amount, generator.Proto!.id)
        )
        {
            m.Notifications.OnM2NotEnoughResource(cost);
            return;
        }
        m.Notifications.OnM2SpendResource(cost);
        var item = module.GetNewM2Item(m, pos, to);
        if (item.IsEmpty)
            return;
        // The item must stand in its cell before listeners hear of the spawn, since they may look
        // at the field.
        m.FieldItem.SetAt(EnumM2FieldLayer.Items, to, item, false);
        m.Animator.SpawnFromGenerator(pos, to);
        m.Notifications.OnM2Spawned(pos, to);
        // A running cooldown is not started anew by further taps. This happens before the use is
        // counted, so any count read here is that of earlier taps. With the prototype above, three
        // taps at one moment leave the cooldown ending 60 seconds later.
        if (!M2ItemCooldown.IsCooldown(generator, m))
            M2ItemCooldown.TrySetCooldown(generator, m);
        M2SpawnerUse.Apply(generator, m, module.UsageCount(generator));
    }

    public static void Select(M2E m, M2Pos pos)
    {
        m.Animator.Select(pos);
        m.FieldView.Select(pos);
        m.Notifications.OnM2Selected(pos);
    }

    /// <summary>
    /// Decides what a drop does, in this order: refuse, move to an empty cell, merge, swap, refuse.
    /// Merging is tried before swapping, so two shell_1 items become a shell_2 even though they
    /// could also change places.
    /// </summary>
    public static void Drop(M2E m, M2Pos from, M2Pos to)
    {
        var field = m.FieldItem;
        // Dropping on the start cell, outside the field or on a blocked cell leaves the field as
        // it is; a move from a cell to itself brings the view back.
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

    /// <summary>
    /// The empty item of the target cell goes to the source cell. Both writes are needed, or one
    /// item object would stand in two cells.
    /// </summary>
    private static void Move(M2E m, IM2Item dragged, IM2Item empty, M2Pos from, M2Pos to)
    {
        m.Animator.Move(from, to);
        m.FieldItem.SetAt(EnumM2FieldLayer.Items, to, dragged, false);
        m.FieldItem.SetAt(EnumM2FieldLayer.Items, from, empty, false);
        m.Notifications.OnM2Moved(from, to);
    }

    /// <summary>
    /// Both items are held in parameters, so overwriting the target cell first loses nothing.
    /// </summary>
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
        // The result id is worked out from both items before either is taken off the field. Drop
        // has already checked that they match.
        var next = m.Configs.Find<ProtoM2Item>(m.MergeRule.Merge(dragged, target))!;
        m.FieldItem.ClearAt(EnumM2FieldLayer.Items, from);
        m.FieldItem.SetAt(EnumM2FieldLayer.Items, to, m.FieldItem.ItemFactory.Create(next), false);
        m.Animator.MergeEnd(to);
        m.Notifications.OnM2Merged(from, to);
        // Selects the merged item last, so "selected" follows "merged" in an event log.
        Select(m, to);
    }
}
