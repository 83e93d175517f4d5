/*
 * Answers questions about board items and cells for the rest of the board code. An item's traits
 * come from up to three sources checked in turn: whether it is empty, whether it carries a
 * blocking modifier component, and what the health stage picked by GetHealth says, with true as
 * the default when there is no stage. Cell questions combine the Items and Blocks layers, and
 * field walks test IsValid before they read a cell with At. Nothing is cached here, so each answer
 * reflects the field at the moment of the call.
 */
using System.Numerics;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The board's queries on items and cells, and the runners that hand control to behaviour scripts.</summary>
public static partial class M2Extensions
{
    /// <summary>
    /// Picks the configured stage for a health value that counts from 1, clamped to the list. With
    /// three stages, health 1 gives index 0, health 3 gives index 2, health 7 also gives index 2,
    /// and health 0 gives index 0. Null means that the prototype has no stages, which callers read
    /// as "no restriction".
    /// </summary>
    public static ConfM2ItemHealth? GetHealth(ProtoM2Item? proto, int health)
    {
        if (proto is null || proto.health.Count == 0)
            return null;
        var n = proto.health.Count;
        return proto.health[Math.Max(Math.Min(health, n) - 1, 0)];
    }

    public static bool IsMovable(IM2Item item) =>
        !item.IsEmpty
        && GetComponent<IM2ItemNoMovableModifier>(item) is null
        && (GetHealth(item.Proto, item.Health)?.movable ?? true);

    public static bool IsInteractable(IM2Item item) =>
        !item.IsEmpty
        && GetComponent<IM2ItemNoInteractableModifier>(item) is null
        && (GetHealth(item.Proto, item.Health)?.interactable ?? true);

    /// <summary>
    /// Unlike IsMovable and IsInteractable, this consults no modifier component; the health stage
    /// alone can forbid selection.
    /// </summary>
    public static bool IsSelectable(IM2Item item) =>
        !item.IsEmpty && (GetHealth(item.Proto, item.Health)?.selectable ?? true);

    public static bool IsMergeable(IM2Item item) =>
        !item.IsEmpty
        && GetComponent<IM2ItemNoMatchModifier>(item) is null
        && (GetHealth(item.Proto, item.Health)?.mergeable ?? true);

    public static bool IsHittable(IM2Item item) =>
        !item.IsEmpty && (GetHealth(item.Proto, item.Health)?.hittable ?? true);

    /// <summary>
    /// The icon of the current health stage wins, and the prototype's own skin is the fallback when
    /// there is no stage. The emptiness test comes first because the fallback dereferences Proto.
    /// </summary>
    public static string EnsureIcon(IM2Item item) =>
        item.IsEmpty ? "" : GetHealth(item.Proto, item.Health)?.skin.EnsureIcon() ?? item.Proto!.skin.EnsureIcon();

    public static bool CanPutIntoInventory(IM2Item item, M2E m2e) =>
        !item.IsEmpty
        && GetComponent<IM2ItemUnstowableModifier>(item) is null
        && !M2ItemCooldown.IsOpening(item, m2e.Time);

    /// <summary>
    /// An iced item merges as the prototype held in the ice; without ice, or with no child in it,
    /// the item's own prototype counts.
    /// </summary>
    public static ProtoM2Item? ProtoMerge(IM2Item item)
    {
        var child = GetComponent<IM2ItemIce>(item)?.GetChild(false);
        return child ?? item.Proto;
    }

    /// <summary>
    /// Both layers have a say: an item or a block that refuses interaction closes the cell. Empty
    /// or invalid layers do not object, so a cell with nothing on it counts as interactable.
    /// </summary>
    public static bool IsInteractablePos(M2FieldItem field, M2Pos pos)
    {
        if (field.IsValid(EnumM2FieldLayer.Items, pos))
        {
            var item = field.At(EnumM2FieldLayer.Items, pos)!;
            if (!item.IsEmpty && !IsInteractable(item))
                return false;
        }
        if (!field.IsValid(EnumM2FieldLayer.Blocks, pos))
            return true;
        var block = field.At(EnumM2FieldLayer.Blocks, pos);
        return block is null || block.IsEmpty || IsInteractable(block);
    }

    public static bool IsNotInteractablePos(M2FieldItem field, M2Pos pos) => !IsInteractablePos(field, pos);

    /// <summary>A cell whose block layer holds an item that cannot be moved.</summary>
    public static bool IsBlockedPos(M2FieldItem field, M2Pos pos)
    {
        // A cell outside the block layer counts as not blocked, and so does one whose block can be
        // moved.
        if (!field.IsValid(EnumM2FieldLayer.Blocks, pos))
            return false;
        var block = field.At(EnumM2FieldLayer.Blocks, pos);
        return block is { IsEmpty: false } && !IsMovable(block);
    }

    public static bool HasItem(M2FieldItem field, EnumM2FieldLayer layer, uint targetProtoId, bool excludeBlocked) =>
        AnyItem(field, layer, id => id == targetProtoId, excludeBlocked);

    public static bool HasAnyItem(
        M2FieldItem field,
        EnumM2FieldLayer layer,
        IList<uint> listItems,
        bool excludeBlocked
    ) => AnyItem(field, layer, listItems.Contains, excludeBlocked);

    /// <summary>
    /// The search starts at column 0 of the last row. On false, pos holds the none position and
    /// must not be used as a cell.
    /// </summary>
    public static bool TryFindEmptyPos(M2E m2e, EnumM2FieldLayer layer, out M2Pos pos)
    {
        var field = m2e.FieldItem;
        pos = field.FindEmptyPos(layer, new M2Pos(0, field.Height - 1));
        return !pos.IsNone();
    }

    public static bool TryFindNearestEmptyPos(M2E m2e, EnumM2FieldLayer layer, M2Pos from, out M2Pos pos)
    {
        pos = m2e.FieldItem.FindEmptyPos(layer, from);
        return !pos.IsNone();
    }

    /// <summary>
    /// The start cell is dropped so that a dragged item does not count its own place as an overlap.
    /// ToList fixes the result, so later changes to the context leave it as it is.
    /// </summary>
    public static List<M2Pos> ValidateOverlaps(M2DragContext context, M2FieldItem fieldItem) =>
        context.Overlaps.Where(p => fieldItem.IsValid(context.Layer, p) && p != context.StartGridPos).ToList();

    /// <summary>
    /// Visits column by column: a 2 by 2 field gives (0,0), (0,1), (1,0), (1,1). Empty items are
    /// passed on too, so the action has to test IsEmpty itself.
    /// </summary>
    public static void Foreach(M2FieldItem field, EnumM2FieldLayer layer, Action<M2Pos, IM2Item>? action)
    {
        if (action is null)
            return;
        for (var x = 0; x < field.Width; x++)
        for (var y = 0; y < field.Height; y++)
        {
            var pos = new M2Pos(x, y);
            if (field.IsValid(layer, pos))
                action(pos, field.At(layer, pos)!);
        }
    }

    public static void ForeachUnlockedItems(M2FieldItem field, Action<M2Pos, IM2Item>? action)
    {
        if (action is null)
            return;
        // Walked directly rather than through Foreach: a wrapping closure would be made on every call.
        for (var x = 0; x < field.Width; x++)
        for (var y = 0; y < field.Height; y++)
        {
            var pos = new M2Pos(x, y);
            if (
                field.IsValid(EnumM2FieldLayer.Items, pos)
                && field.At(EnumM2FieldLayer.Items, pos) is { IsEmpty: false } item
            )
                if (IsInteractablePos(field, pos))
                    action(pos, item);
        }
    }

    /// <summary>
    /// The view handed to the action may be null on a valid cell, unlike in the walk over the
    /// field.
    /// </summary>
    public static void Foreach(IM2FieldView fieldView, EnumM2FieldLayer layer, Action<M2Pos, IM2ItemViewModel?>? action)
    {
        if (action is null)
            return;
        for (var x = 0; x < fieldView.Conf.width; x++)
        for (var y = 0; y < fieldView.Conf.height; y++)
        {
            var pos = new M2Pos(x, y);
            if (fieldView.IsValid(layer, pos))
                action(pos, fieldView.At(layer, pos));
        }
    }

    public static void Foreach(IM2FieldView fieldView, Action<EnumM2FieldLayer, M2Pos, IM2ItemViewModel?>? action)
    {
        // This test cannot be left to the inner Foreach: the lambda passed there is never null, so
        // a null action would fail on the first cell.
        if (action is null)
            return;
        foreach (var layer in fieldView.Conf.layers_masks)
            Foreach(fieldView, layer, (pos, view) => action(layer, pos, view));
    }

    /// <summary>
    /// Yields the uses already made, not those left: M2GuarantedSpawner takes the result as an
    /// index into its list. The Opening flag takes one use off, so a count of 3 gives 2, and a
    /// count of 0 stays at 0.
    /// </summary>
    public static int GetRemainingUsageCountForSpawn(IM2Item item)
    {
        var count = item.SpawnUsageCount;
        if ((item.Features & EnumM2ItemFeatures.Opening) != 0)
            count--;
        return Math.Max(count, 0);
    }

    /// <summary>
    /// Lowers the limit by one for prototypes with Opening, in step with
    /// GetRemainingUsageCountForSpawn, so the two stay comparable: a max_usage of 5 becomes 4.
    /// Change both together.
    /// </summary>
    public static int GetMaxUsageCountForSpawn(ProtoM2Item proto)
    {
        if (proto.click_single_spec is not ConfM2SpawnerBehaviour spawner)
            return 0;
        return proto.features.Contains(EnumM2ItemFeatures.Opening)
            ? Math.Max(spawner.max_usage - 1, 0)
            : spawner.max_usage;
    }

    public static bool ShouldShowUsageCounter(ProtoM2Item proto) =>
        proto.click_single_spec is ConfM2SpawnerBehaviour { show_usage_amount: true };

    /// <summary>
    /// A spawner modifier on the item overrides its regular spawner.
    /// </summary>
    public static IM2Spawner? GetSpawner(IM2Item item) =>
        GetComponent<IM2SpawnerModifier>(item) ?? GetComponent<IM2Spawner>(item);

    /// <summary>
    /// An item that is not a composite gives null instead of throwing, so the modifier checks above
    /// treat it as having no modifiers.
    /// </summary>
    public static T? GetComponent<T>(IM2Item item)
        where T : class, IM2ItemComponent => (item as IM2ItemComposite<IM2ItemComponent>)?.GetComponent<T>();

    public static void RemoveAllComponents<T>(IM2Item item)
        where T : class, IM2ItemComponent => (item as IM2ItemComposite<IM2ItemComponent>)?.RemoveAllComponents<T>();

    public static void RemoveComponent<T>(IM2Item item, T component)
        where T : class, IM2ItemComponent => (item as IM2ItemComposite<IM2ItemComponent>)?.RemoveComponent(component);

    /// <summary>
    /// Stops at the first match. Emptiness is tested before Proto is read, and the id before the
    /// block lookup, so the second layer is consulted just for items that are wanted.
    /// </summary>
    private static bool AnyItem(M2FieldItem field, EnumM2FieldLayer layer, Func<uint, bool> wanted, bool excludeBlocked)
    {
        for (var x = 0; x < field.Width; x++)
        for (var y = 0; y < field.Height; y++)
        {
            var pos = new M2Pos(x, y);
            if (!field.IsValid(layer, pos))
                continue;
            var item = field.At(layer, pos)!;
            if (item.IsEmpty || !wanted(item.Proto!.id))
                continue;
            if (excludeBlocked && IsBlockedPos(field, pos))
                continue;
            return true;
        }
        return false;
    }
}
