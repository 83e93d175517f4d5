namespace Orvane.ScriptCompiler.Semantics;

/// <summary>A field or method of a native class, with its slot in the class's member table.</summary>
public sealed class NativeMember(string name, int index, bool isField, CType type)
{
    public string Name { get; } = name;
    public int Index { get; } = index;
    public bool IsField { get; } = isField;

    /// <summary>The field's type, or the method's signature.</summary>
    public CType Type { get; } = type;
    public bool CanRead { get; init; } = true;
    public bool CanWrite { get; init; } = true;
    public int DefaultArgs { get; init; }
}
