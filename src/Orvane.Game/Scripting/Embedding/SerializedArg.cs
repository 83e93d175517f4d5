using Orvane.Script;

namespace Orvane.Game.Scripting.Embedding;

/// <summary>The value a scene keeps for one argument of a script function, of one kind of value.</summary>
[Serializable]
public abstract class SerializedArg
{
    public ArgRef Ref = new();

    /// <summary>The value as the VM takes it for a parameter of the given script type.</summary>
    public abstract Val ToTRELKVal(IType? trelkType);

    /// <summary>Takes the value of another holder of the same kind; any other kind is an error.</summary>
    public abstract void Import(SerializedArg other);

    /// <summary>The kind's name, as assertion texts print it.</summary>
    public string KindName => GetType().Name;

    protected InvalidOperationException KindMismatch(SerializedArg other) =>
        new($"Cannot copy a {other.KindName} value into the {KindName} argument '{Ref.Name}'");
}

/// <summary>A floating-point argument; also the base of integer and boolean ones, which store the same double.</summary>
[Serializable]
public class NumericArg : SerializedArg
{
    public double Val;

    public override Val ToTRELKVal(IType? trelkType) => Script.Val.NewFlt(Val);

    public override void Import(SerializedArg other) =>
        Val = other is NumericArg numeric ? numeric.Val : throw KindMismatch(other);
}

/// <summary>An integer argument: the stored double truncated toward zero.</summary>
[Serializable]
public class IntArg : NumericArg
{
    public override Val ToTRELKVal(IType? trelkType) => Script.Val.NewNum((long)Math.Truncate(Val));
}

/// <summary>A boolean argument: true when the stored double is above zero.</summary>
[Serializable]
public sealed class BoolArg : IntArg
{
    public override Val ToTRELKVal(IType? trelkType) => Script.Val.NewBool(Val > 0);
}

/// <summary>A text argument; never set means none.</summary>
[Serializable]
public sealed class StringArg : SerializedArg
{
    public string? Val;

    public override Val ToTRELKVal(IType? trelkType) => Script.Val.NewStr(Val);

    public override void Import(SerializedArg other) =>
        Val = other is StringArg text ? text.Val : throw KindMismatch(other);
}

/// <summary>A native enumeration argument, passed to the script as its backing integer.</summary>
[Serializable]
public sealed class EnumArg : SerializedArg
{
    public int BackingInteger;

    public override Val ToTRELKVal(IType? trelkType) => Script.Val.NewInt(BackingInteger);

    public override void Import(SerializedArg other) =>
        BackingInteger = other is EnumArg e ? e.BackingInteger : throw KindMismatch(other);
}

/// <summary>A reference to a scene object, component or asset, passed as is without taking a reference on it.</summary>
[Serializable]
public sealed class EngineObjectArg : SerializedArg
{
    public object? Val;

    public override Val ToTRELKVal(IType? trelkType)
    {
        var value = new Val { type = trelkType, obj = Val };
        value._refc = Val as IRefcounted;
        return value;
    }

    public override void Import(SerializedArg other) =>
        Val = other is EngineObjectArg o ? o.Val : throw KindMismatch(other);
}

/// <summary>An argument of a type a scene cannot store (arrays, maps, functions, script classes): passed as null.</summary>
[Serializable]
public sealed class SerializedUnsupportedArg : SerializedArg
{
    public override Val ToTRELKVal(IType? trelkType) => new() { type = Types.Any };

    public override void Import(SerializedArg other) { }
}
