namespace Orvane.ScriptCompiler.Semantics;

/// <summary>How a call reaches its callee.</summary>
public abstract record CallTarget;

public sealed record ScriptCall(ScriptFunc Func) : CallTarget;

public sealed record NativeCall(NativeFunc Func) : CallTarget;

/// <summary>A method of a native object; the receiver is pushed below the arguments.</summary>
public sealed record NativeMethodCall(int Member, int DefaultArgs) : CallTarget;

/// <summary>A method of a native interface, at its position in the interface's own member list.</summary>
public sealed record InterfaceMethodCall(int Method, NativeInterfaceType Interface) : CallTarget;

/// <summary>A call through a function value.</summary>
public sealed record PointerCall : CallTarget;

/// <summary><c>T(x)</c>: a conversion, not a call.</summary>
public sealed record ConversionCall(CType Target) : CallTarget;
