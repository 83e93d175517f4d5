namespace Orvane.ScriptCompiler.Emit;

/// <summary>The class ids by which the VM's symbol factory makes each kind of stored symbol and type.</summary>
public static class ClassIds
{
    public const uint VariableSymbol = 8;
    public const uint GenericArray = 10;
    public const uint EnumScript = 12;
    public const uint FuncScript = 13;
    public const uint FuncSignature = 14;
    public const uint EnumItem = 15;
    public const uint Tuple = 16;
    public const uint FuncArg = 19;
    public const uint Namespace = 20;
    public const uint GenericMap = 21;
    public const uint GlobalVariable = 22;
}
