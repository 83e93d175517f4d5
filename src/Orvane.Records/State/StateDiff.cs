namespace Orvane.Records;

/// <summary>The merge of two row lists that the state diff runs for each list of the player state.</summary>
public static class StateDiff
{
    /// <summary>
    /// Sorts both lists by key and walks them: new rows go to <paramref name="changed"/> fully marked, rows whose
    /// content differs go there with their changed and key fields marked, vanished rows go to <paramref name="removed"/>
    /// as key records. True when anything was added, removed or changed.
    /// </summary>
    public static bool DiffCollection<TRow, TId>(
        List<TRow> items,
        List<TRow> old_items,
        List<TRow>? changed,
        List<TId>? removed
    )
        where TRow : struct, IStateRow<TRow, TId>
        where TId : struct, IMetaStruct
    {
        changed?.Clear();
        SortByKey(items);
        SortByKey(old_items);
        var result = false;
        int n = 0,
            o = 0;
        while (n < items.Count && o < old_items.Count)
        {
            var oldRow = old_items[o];
            var row = items[n];
            var order = oldRow.CompareTo(row);
            if (order < 0)
            {
                removed?.Add(oldRow.MakeId());
                result = true;
                o++;
            }
            else if (order > 0)
            {
                AddNew<TRow, TId>(row, changed);
                result = true;
                n++;
            }
            else
            {
                n++;
                o++;
                if (!row.CompareAndMarkFields(oldRow) && row.IsContentDirty())
                {
                    result = true;
                    changed?.Add(row);
                }
            }
        }
        for (; n < items.Count; n++)
        {
            AddNew<TRow, TId>(items[n], changed);
            result = true;
        }
        for (; o < old_items.Count; o++)
        {
            removed?.Add(old_items[o].MakeId());
            result = true;
        }
        return result;
    }

    /// <summary>True when two rows of the list share a key, which the merge cannot pair reliably.</summary>
    public static bool HasDuplicateKeys<TRow, TId>(List<TRow> sorted)
        where TRow : struct, IStateRow<TRow, TId>
        where TId : struct, IMetaStruct
    {
        for (var i = 1; i < sorted.Count; i++)
            if (sorted[i - 1].CompareTo(sorted[i]) == 0)
                return true;
        return false;
    }

    private static void AddNew<TRow, TId>(TRow row, List<TRow>? changed)
        where TRow : struct, IStateRow<TRow, TId>
        where TId : struct, IMetaStruct
    {
        row.SetDirtyMaskDeep();
        changed?.Add(row);
    }

    // Stable, so that rows sharing a key keep their order and the checksum after a diff stays repeatable.
    private static void SortByKey<TRow>(List<TRow> rows)
        where TRow : struct, IComparable<TRow>
    {
        for (var i = 1; i < rows.Count; i++)
        {
            if (rows[i - 1].CompareTo(rows[i]) <= 0)
                continue;
            var sorted = rows.Select((row, index) => (row, index)).ToArray();
            Array.Sort(sorted, (a, b) =>
            {
                var c = a.row.CompareTo(b.row);
                return c != 0 ? c : a.index.CompareTo(b.index);
            });
            for (var k = 0; k < sorted.Length; k++)
                rows[k] = sorted[k].row;
            return;
        }
    }
}
