namespace Orvane.Script;

/// <summary>Where a natively declared symbol was declared.</summary>
public sealed class Origin(string native_file_path, int native_line)
{
    public readonly string native_file_path = native_file_path;
    public readonly int native_line = native_line;

    /// <summary>The origin of symbols that the runtime itself declares.</summary>
    public static readonly Origin Runtime = new("trelk/runtime", 0);

    public override string ToString() => native_file_path + ":" + native_line;
}
