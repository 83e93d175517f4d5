namespace Orvane.ScriptCompiler.Semantics;

/// <summary>What a name or a member access stands for.</summary>
public abstract record Binding;

public sealed record LocalBinding(LocalVar Local) : Binding;

public sealed record GlobalBinding(GlobalVar Global) : Binding;

public sealed record ScriptFuncBinding(ScriptFunc Func) : Binding;

public sealed record NativeFuncBinding(NativeFunc Func) : Binding;

public sealed record TypeBinding(CType Type) : Binding;

public sealed record NamespaceBinding(CNamespace Namespace) : Binding;

/// <summary>An enumeration item or another value known when compiling.</summary>
public sealed record ConstBinding(object? Value, CType Type) : Binding;

/// <summary>A field or method of a native object; the object is the member access's target.</summary>
public sealed record NativeMemberBinding(NativeMember Member) : Binding;

/// <summary>A built-in member of arrays and maps, such as <c>Count</c> or <c>Add</c>.</summary>
public sealed record ContainerMemberBinding(CType Container, string Name, int Index, bool IsField, CType Type)
    : Binding;
