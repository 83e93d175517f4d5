namespace Orvane.Records;

/// <summary>A player-state row: a masked value record with a key record, ordered by its key fields.</summary>
public interface IStateRow<TRow, TId> : IMetaStruct, IComparable<TRow>
    where TRow : struct, IStateRow<TRow, TId>
    where TId : struct, IMetaStruct
{
    void ResetFieldMask();

    void SetPrimaryFieldsChanged();

    bool IsContentDirty();

    void SetDirtyMask();

    void SetDirtyMaskDeep();

    TId MakeId();

    /// <summary>Marks the fields that differ from <paramref name="other"/>, and the key fields when any does; true when none does.</summary>
    bool CompareAndMarkFields(in TRow other);
}
