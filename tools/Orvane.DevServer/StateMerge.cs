/*
 * Merges a partial save into a full one by reflection over the synced fields of the state type, so
 * a field added there takes part without code here. Apply walks the fields the delta names, merges
 * row lists by key, replaces the rest, then drops removed rows and sorts. Rows are structs handled
 * through boxes, so a changed row has to be stored back. Lookups by type and field are cached in
 * static concurrent dictionaries.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.DevServer;

/// <summary>
/// Applies a delta save to the stored state: rows are matched by their sort key and get only the fields that arrived,
/// inner lists are replaced whole, then the removed keys are dropped. An empty list in a delta changes no row.
/// </summary>
public static class StateMerge
{
    public static void Apply(DataGame stored, DataGame diff, KeyPresence present, DataGameRemovedIds removed)
    {
        foreach (var field in SyncedFields(typeof(DataGame)))
        {
            var key = KeyOf(field);
            if (!present.Has(key))
                continue;
            var value = field.GetValue(diff);
            // Only lists of rows are merged; a list of plain values, such as List<int>, falls to
            // the last branch and replaces the stored list whole.
            if (IsRowList(field.FieldType))
                MergeRows((IList)field.GetValue(stored)!, (IList)value!, present[key]?.Items);
            else if (IsRow(field.FieldType) && present[key]?.Keys != null)
                field.SetValue(stored, CopyPresent(field.GetValue(stored)!, value!, present[key]!));
            else
                field.SetValue(stored, value);
        }
        // Removal follows the merge, so a row both changed and removed in one delta ends up gone;
        // sorting comes last because MergeRows appends new rows at the end.
        DropRemoved(stored, removed);
        SortRows(stored);
    }

    /// <summary>Puts every row list in key order, the order a delta save leaves the client's copy in.</summary>
    public static void SortRows(DataGame state)
    {
        foreach (var field in SyncedFields(typeof(DataGame)).Where(f => IsRowList(f.FieldType)))
        {
            var rows = (IList)field.GetValue(state)!;
            // ToList copies the rows before Clear empties the list they are read from; OrderBy is
            // stable, so rows that compare equal keep their order.
            var sorted = rows.Cast<object>().OrderBy(r => r, Comparer<object>.Create(Compare)).ToList();
            rows.Clear();
            foreach (var row in sorted)
                rows.Add(row);
        }
    }

    /// <summary>
    /// The presence entries run parallel to the changed rows, not the stored ones. With stored keys
    /// 1 and 3 and a delta of 3 and 2, row 3 is updated by entry 0 and row 2 is appended whole. A
    /// missing entry, or one without keys, replaces the matched row whole.
    /// </summary>
    private static void MergeRows(IList rows, IList changed, List<KeyPresence?>? present)
    {
        for (var i = 0; i < changed.Count; i++)
        {
            var row = changed[i]!;
            var at = IndexOf(rows, row);
            if (at < 0)
                rows.Add(row);
            else if (present?.ElementAtOrDefault(i) is { Keys: not null } fields)
                rows[at] = CopyPresent(rows[at]!, row, fields);
            else
                rows[at] = row;
        }
    }

    private static int IndexOf(IList rows, object row)
    {
        for (var r = 0; r < rows.Count; r++)
            if (Compare(rows[r]!, row) == 0)
                return r;
        return -1;
    }

    /// <summary>
    /// The target is a box: SetValue changes the struct inside it, and the caller must store the
    /// returned object back for the change to last.
    /// </summary>
    private static object CopyPresent(object target, object source, KeyPresence present)
    {
        foreach (var field in SyncedFields(source.GetType()))
            if (present.Has(KeyOf(field)))
                field.SetValue(target, field.GetValue(source));
        return target;
    }

    private static void DropRemoved(DataGame stored, DataGameRemovedIds removed)
    {
        var lists = SyncedFields(typeof(DataGame)).ToDictionary(f => f.Name);
        foreach (var field in SyncedFields(typeof(DataGameRemovedIds)))
        {
            if (!lists.TryGetValue(field.Name, out var list) || field.GetValue(removed) is not IList keys)
                continue;
            // Going backwards keeps RemoveAt from skipping a row, and the scan goes on after a hit
            // because several rows can match one key.
            var rows = (IList)list.GetValue(stored)!;
            foreach (var key in keys)
                for (var r = rows.Count - 1; r >= 0; r--)
                    if (Matches(rows[r]!, key!))
                        rows.RemoveAt(r);
        }
    }

    // Rows are told apart without their player id, as the client's own ordering does.
    private static bool Matches(object row, object key)
    {
        var rowType = row.GetType();
        foreach (var keyField in SyncedFields(key.GetType()))
        {
            var rowField = rowType.GetField(keyField.Name);
            if (rowField == null || rowField.GetCustomAttribute<PlayerIdAttribute>() != null)
                continue;
            if (!Equals(rowField.GetValue(row), keyField.GetValue(key)))
                return false;
        }
        return true;
    }

    // Every merge and every checksum sorts every list: the comparer and the fields of a type are looked up once.
    private static readonly ConcurrentDictionary<Type, Func<object, object, int>> Comparers = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    private static int Compare(object a, object b) => Comparers.GetOrAdd(a.GetType(), ComparerOf)(a, b);

    /// <summary>
    /// Binds CompareAs to the row type once, so later comparisons need no reflection. The lookup
    /// asks for a non-public static method, so making CompareAs public would break it.
    /// </summary>
    private static Func<object, object, int> ComparerOf(Type row) =>
        typeof(StateMerge)
            .GetMethod(nameof(CompareAs), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(row)
            .CreateDelegate<Func<object, object, int>>();

    private static int CompareAs<T>(object a, object b)
        where T : IComparable<T> => ((T)a).CompareTo((T)b);

    private static bool IsRowList(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && IsRow(type.GetGenericArguments()[0]);

    private static readonly ConcurrentDictionary<Type, bool> Rows = new();
    private static readonly ConcurrentDictionary<FieldInfo, string> Keys = new();

    private static bool IsRow(Type type) =>
        Rows.GetOrAdd(type, t =>
            t.IsValueType
            && t.GetFields()
                .Any(f =>
                    f.Name == "fields_mask"
                    || f.GetCustomAttribute<RowKeyAttribute>() != null
                    || f.GetCustomAttribute<PlayerIdAttribute>() != null
                )
        );

    private static string KeyOf(FieldInfo field) =>
        Keys.GetOrAdd(field, f => f.GetCustomAttribute<WireKeyAttribute>()?.Key ?? f.Name);

    /// <summary>
    /// Mask fields are left out, so CopyPresent leaves the target's own mask as it was.
    /// </summary>
    private static FieldInfo[] SyncedFields(Type type) =>
        Fields.GetOrAdd(type, t =>
            t.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => !FieldsMask.IsMaskType(f.FieldType) && f.GetCustomAttribute<UnsyncedAttribute>() == null)
                .ToArray()
        );
}
