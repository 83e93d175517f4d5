namespace Orvane.Records;

/// <summary>Writes one record to a file and reads it back; failures are values, never exceptions.</summary>
public interface ILocalStorage
{
    IStorageError? Save(string filePath, IMetaStruct save);

    /// <summary>Writes on a worker; a write for which <paramref name="stillWanted"/> answers false when its turn comes is dropped.</summary>
    Task<IStorageError?> SaveAsync(string filePath, IMetaStruct save, Func<bool>? stillWanted = null);

    IStorageError? Load(string filePath, IMetaStruct save);

    /// <summary>Readies what writes to the file take for records of about this many bytes, ahead of the first.</summary>
    void Reserve(string filePath, int bytes) { }

    /// <summary>
    /// Puts the record through the steps of a write that touch no file, so that what the first write of each kind of
    /// row costs once in a run is paid here and not in a later save.
    /// </summary>
    void Rehearse(IMetaStruct save) { }
}
