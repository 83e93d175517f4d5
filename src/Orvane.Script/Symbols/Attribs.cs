namespace Orvane.Script;

/// <summary>Flags of a function symbol; the two low ones mirror its signature.</summary>
[Flags]
public enum FuncAttrib : byte
{
    None = 0,
    Coro = 1,
    VariadicArgs = 2,
    Virtual = 4,
    Override = 8,
    Static = 16,
}

/// <summary>Flags of a field symbol.</summary>
[Flags]
public enum FieldAttrib : byte
{
    None = 0,
    Static = 1,
}
