namespace Orvane.Records;

/// <summary>The layout of a configuration bundle, named by its first byte.</summary>
public enum ConfigsBundleFmt
{
    REGULAR = 1,
    STRIDLOOKUP = 2,
    REGULAR_LZ4_CHUNK = 3,
}

/// <summary>How one bundle entry's bytes are stored.</summary>
public enum ConfEntryFmt
{
    BIN = 0,
    LZ4 = 1,
    FILE_REF = 2,
    LZ4_REF = 3,
}

/// <summary>Whether an entry has been decoded.</summary>
public enum ConfEntryStatus
{
    UNRESOLVED = 0,
    RESOLVED = 1,
    MARK_RELEASED = 2,
}

/// <summary>The outcome of adding an entry to the store's index.</summary>
public enum ConfAddResult
{
    Ok = 0,
    DuplicateId = 1,
    DuplicateAlias = 2,
}
