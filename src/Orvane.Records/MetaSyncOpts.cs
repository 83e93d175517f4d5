namespace Orvane.Records;

/// <summary>Options of a whole sync pass.</summary>
[Flags]
public enum MetaSyncOpts
{
    NONE = 0,
    CHANGED_ONLY = 1,
    FLATTEN = 2,
    TRY_READ = 4,
}

/// <summary>Options of one field within a sync pass.</summary>
[Flags]
public enum MetaSyncFieldOpts
{
    NONE = 0,
    SKIP_NOT_IN_MASK = 1,
    REQUIRED = 2,
}
