/*
 * When a player wants to use a choice chest, this code makes sure its three child slots hold items
 * and then asks the presenter to show them. The request arrives through the notifications the
 * module joins in Init and leaves in Dispose. A chest whose slots are all set is shown again
 * unchanged; otherwise each slot is drawn from its own spawn list, with the ids taken so far
 * passed along. The drawn items are kept on the chest component, not in the module.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Opens the choice window of a chest.</summary>
public interface IPendingChoiceChestPresenter
{
    void ShowPendingChoiceChestWindow(IM2ItemPendingChoiceChest chest, M2Pos pos);
}

/// <summary>Fills a choice chest with three different items when the player wants to use it, then shows the choice.</summary>
public class M2PendingChoiceChestModule(M2E m2e, IPendingChoiceChestPresenter presenter) : IM2Module, IM2WantUseDelegate
{
    public const int SLOTS_AMOUNT = 3;

    private static readonly TaggedLogger _log = new("M2PendingChoiceChestModule", true);

    public void Init() => m2e.Notifications.Add(this);

    public void Dispose() => m2e.Notifications.Remove(this);

    public void OnWantUse(EnumM2FieldLayer mask, M2Pos pos)
    {
        var item = m2e.FieldItem.At(mask, pos);
        if (item is not { IsEmpty: false, Proto: ProtoM2ItemPendingChoiceChest })
            return;
        // The component must carry its Proto, because filling reads the spawn lists from it.
        if (M2Extensions.GetComponent<IM2ItemPendingChoiceChest>(item) is not { Proto: not null } chest)
            return;
        _log.Info(string.Format("OnWantUse {0}, children: {1}", pos, Children(chest)));
        // One null slot is enough to draw all three anew. The window is shown even when the fill
        // leaves a slot empty.
        if (chest.ChildOne is null || chest.ChildTwo is null || chest.ChildThree is null)
        {
            FillChestWithUniqueItems(chest);
            _log.Info(string.Format("OnWantUse. after fill {0}, children: {1}", pos, Children(chest)));
        }
        presenter.ShowPendingChoiceChestWindow(chest, pos);
    }

    public void FillChestWithUniqueItems(IM2ItemPendingChoiceChest chest)
    {
        var spawns = chest.Proto.spawns;
        // Slots read spawns 0, 1 and 2, so a shorter list leaves the chest untouched. A longer one
        // passes, and its extra entries are ignored.
        if (spawns.Count < SLOTS_AMOUNT)
        {
            _log.Warn(
                string.Format(
                    "не смогли заполнить слоты {0}, проверь spawns в конфиге, их должно быть == {1}, а сейчас {2}",
                    chest.Proto.strid,
                    SLOTS_AMOUNT,
                    spawns.Count
                )
            );
            return;
        }
        // The set starts empty at each fill and grows slot by slot, so the third draw avoids the
        // items of the first two.
        var used = new HashSet<uint>();
        chest.ChildOne = GenerateUnique(spawns[0].one_of, used);
        chest.ChildTwo = GenerateUnique(spawns[1].one_of, used);
        chest.ChildThree = GenerateUnique(spawns[2].one_of, used);
        if (chest.ChildOne is null || chest.ChildTwo is null || chest.ChildThree is null)
            _log.Warn("The choice chest " + chest.Proto.strid + " has an empty slot: its spawns offer too little");
    }

    public ProtoM2Item? GenerateUnique(List<ConfM2RandomOption> options, HashSet<uint> used)
    {
        // With options 5 and 7 and 5 already used, only 7 can be drawn.
        var candidates = options.Where(o => !used.Contains(o.proto_id)).ToList();
        // When every option is taken, the full list is used again: a repeated item is preferred to
        // an empty slot.
        if (candidates.Count == 0)
        {
            _log.Warn(
                "No find left that the chest does not already hold (["
                    + string.Join(", ", used)
                    + "]); a slot repeats one."
            );
            candidates = options;
        }
        // Reached only when the slot's own option list is empty.
        if (candidates.Count == 0)
            return null;
        // Only the first drop counts. No drop, or an id without an item record, leaves the slot
        // null.
        var drops = m2e.Random.GenerateBySpecs(candidates);
        if (drops.Count == 0 || m2e.Configs.Find<ProtoM2Item>(drops[0].proto_id) is not { } proto)
            return null;
        used.Add(proto.id);
        _log.Debug("Choice chest slot filled with " + proto.strid);
        return proto;
    }

    private static string Children(IM2ItemPendingChoiceChest chest) =>
        string.Join(", ", new[] { chest.ChildOne, chest.ChildTwo, chest.ChildThree }.Select(c => c?.strid ?? "-"));
}
