/*
 * Checks a property of game state diffs: the old state plus the diff and the removed ids must have
 * the same checksum as the new state. Each round builds a random DataGame, changes a clone of it,
 * asks GetDiff for the difference and applies that with Apply, an independent implementation based
 * on reflection. Fields are matched to mask bits by their declaration order, which SyncedFields
 * supplies to every step that reads a mask.
 */
using System.Collections;
using System.Reflection;
using CsCheck;
using Orvane.Schema;

namespace Orvane.Records.Tests;

public class DiffApplyTests
{
    private static readonly FieldInfo[] GameFields = SyncedFields(typeof(DataGame));

    /// <summary>
    /// A field's place in this array is its bit number in the mask. Reflection promises no order,
    /// so the fields are sorted by metadata token, which follows declaration, and the mask fields,
    /// which have no bit, are left out.
    /// </summary>
    private static FieldInfo[] SyncedFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !FieldsMask.IsMaskType(f.FieldType))
            .OrderBy(f => f.MetadataToken)
            .ToArray();

    /// <summary>
    /// A round depends only on its two seeds, so the pair reported for a failure is enough to
    /// repeat it.
    /// </summary>
    [Fact]
    public void Applying_a_diff_to_the_old_state_gives_the_new_state_and_its_checksum() =>
        Gen
            .Int.Select(Gen.Int)
            .Sample(
                seeds =>
                {
                    var old = RandomGame(new Random(seeds.Item1));
                    var now = Mutate(Clone(old), new Random(seeds.Item2));
                    var diff = new DataGame();
                    var removed = new DataGameRemovedIds();
                    now.GetDiff(old, diff, removed);
                    // The diff is applied to a second clone, which leaves the old state as it was
                    // when compared.
                    var applied = Clone(old);
                    Apply(applied, diff, removed);
                    Assert.Equal(MetaDataUtils.CalcHash(now), MetaDataUtils.CalcHash(applied));
                },
                iter: 300
            );

    private static DataGame Clone(DataGame game)
    {
        DataGame copy = null!;
        game.CloneTo(ref copy);
        return copy;
    }

    private static DataGame RandomGame(Random random)
    {
        var game = (DataGame)RegisteredRecordsTests.RandomRecord(typeof(DataGame), random, depth: 1);
        // With only three possible values, the old and the new state often share this string, so
        // both the changed and the unchanged case occur.
        game.ext_id = "e" + random.Next(3);
        // The generic fields are the lists of rows.
        foreach (var field in GameFields.Where(f => f.FieldType.IsGenericType))
        {
            var rows = (IList)field.GetValue(game)!;
            OnePlayer(rows);
            Deduplicate(rows);
        }
        return game;
    }

    // Rows of a list are matched without their player id, so all rows belong to one player, as in a real state.
    private static void OnePlayer(IList rows)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i]!;
            var playerId = row.GetType().GetFields().First(f => f.GetCustomAttribute<PlayerIdAttribute>() != null);
            // The id's numeric type can differ between row types, so the 1 is converted to the
            // field's own type.
            playerId.SetValue(row, Convert.ChangeType(1, playerId.FieldType));
            // If rows are structs, the loop changed a boxed copy, which has to be stored back.
            rows[i] = row;
        }
    }

    // The diff expects one row per key in a list.
    private static void Deduplicate(IList rows)
    {
        // Going backwards keeps the indexes still to be visited valid after a removal, and the
        // first row of each key survives.
        for (var i = rows.Count - 1; i >= 0; i--)
        for (var j = 0; j < i; j++)
            if (Compare(rows[i]!, rows[j]!) == 0)
            {
                rows.RemoveAt(i);
                break;
            }
    }

    /// <summary>
    /// Each field has one chance in three of being replaced. A non-empty list that is not replaced
    /// loses a random row half the time, so removals also occur without any other change.
    /// </summary>
    private static DataGame Mutate(DataGame game, Random random)
    {
        var fresh = RandomGame(random);
        foreach (var field in GameFields)
            if (random.Next(3) == 0)
                field.SetValue(game, field.GetValue(fresh));
            else if (field.GetValue(game) is IList rows && rows.Count > 0 && random.Next(2) == 0)
                rows.RemoveAt(random.Next(rows.Count));
        return game;
    }

    /// <summary>
    /// Removals come first and do not depend on the field's dirty bit; only then are the marked
    /// fields merged or copied.
    /// </summary>
    private static void Apply(DataGame target, DataGame diff, DataGameRemovedIds removed)
    {
        var removedFields = SyncedFields(typeof(DataGameRemovedIds));
        var list = 0;
        for (var i = 0; i < GameFields.Length; i++)
        {
            var field = GameFields[i];
            var isList = field.FieldType.IsGenericType;
            // The removed ids have one list per list field, in the same order, so the counter must
            // advance for each list, dirty or not.
            if (isList)
                RemoveKeys((IList)field.GetValue(target)!, (IList)removedFields[list++].GetValue(removed)!);
            if (!diff.fields_mask.IsDirty(i))
                continue;
            if (isList)
                MergeRows((IList)field.GetValue(target)!, (IList)field.GetValue(diff)!);
            else if (field.FieldType == typeof(string))
                field.SetValue(target, field.GetValue(diff));
            else
                field.SetValue(target, CopyMarked(field.GetValue(target)!, field.GetValue(diff)!));
        }
    }

    private static void RemoveKeys(IList rows, IList keys)
    {
        foreach (var key in keys)
            for (var r = rows.Count - 1; r >= 0; r--)
                if (KeyOf(rows[r]!).Equals(key))
                    rows.RemoveAt(r);
    }

    private static int Compare(object a, object b) =>
        (int)a.GetType().GetMethod("CompareTo", [a.GetType()])!.Invoke(a, [b])!;

    private static object KeyOf(object row) => row.GetType().GetMethod("MakeId")!.Invoke(row, null)!;

    /// <summary>
    /// A known row takes over only the marked fields and keeps the rest; a new key starts from a
    /// blank row, so its unmarked fields hold their defaults.
    /// </summary>
    private static void MergeRows(IList rows, IList changed)
    {
        foreach (var row in changed)
        {
            var at = -1;
            for (var r = 0; r < rows.Count; r++)
                if (Compare(rows[r]!, row!) == 0)
                    at = r;
            if (at < 0)
                rows.Add(CopyMarked(Activator.CreateInstance(row!.GetType())!, row));
            else
                rows[at] = CopyMarked(rows[at]!, row!);
        }
        // New rows were appended at the end, so the list is put back into key order. ToList copies
        // the rows before Clear empties the list.
        var sorted = rows.Cast<object>().OrderBy(r => r, Comparer<object>.Create(Compare)).ToList();
        rows.Clear();
        foreach (var row in sorted)
            rows.Add(row);
    }

    /// <summary>
    /// Copies the fields that the source's own mask marks. The target may be a boxed struct, so
    /// callers must store the returned object.
    /// </summary>
    private static object CopyMarked(object target, object source)
    {
        // Record types carry either a compact or a wide mask; the compact one is converted so that
        // one loop serves both.
        FieldsMask mask = source.GetType().GetField("fields_mask")!.GetValue(source) switch
        {
            CompactFieldsMask compact => compact,
            var wide => (FieldsMask)wide!,
        };
        var fields = SyncedFields(source.GetType());
        for (var i = 0; i < fields.Length; i++)
            if (mask.IsDirty(i))
                fields[i].SetValue(target, fields[i].GetValue(source));
        return target;
    }
}
