namespace Orvane.Script;

/// <summary>Flags of a function signature.</summary>
[Flags]
public enum FuncSignatureAttrib : byte
{
    None = 0,
    Coro = 1,
    VariadicArgs = 2,
    FuncAttribMask = 3,
}
