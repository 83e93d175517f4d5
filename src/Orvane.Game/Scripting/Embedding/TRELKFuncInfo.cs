using Orvane.Script;

namespace Orvane.Game.Scripting.Embedding;

/// <summary>One script function of a loaded module: its dotted name, native return type and arguments in order.</summary>
public sealed class TRELKFuncInfo(string name, Type? returnType)
{
    public string Name { get; } = name;

    public Type? ReturnType { get; } = returnType;

    public List<TRELKFuncArgInfo> Args { get; } = [];

    public override string ToString() =>
        $"{ReturnType?.Name ?? "void"} {Name}({string.Join(", ", Args.Select(a => a.ToString()))})";
}

/// <summary>One parameter of a script function: its script type and the holder of the value passed for it.</summary>
public sealed class TRELKFuncArgInfo(IType? trelkType, SerializedArg assignedArg)
{
    public IType? TRELKType { get; } = trelkType;

    public SerializedArg AssignedArg { get; } = assignedArg;

    public string Name => AssignedArg.Ref.Name;

    public Type? NativeType => AssignedArg.Ref.NativeType;

    public override string ToString() => $"{NativeType?.Name ?? "<???>"} {Name}";
}
