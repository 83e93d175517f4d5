/*
 * Holds a constant as a kind plus one number and one string. Integers, floats and booleans all
 * travel in num, with 1 or 0 for a boolean, and only strings use str.
 */
namespace Orvane.Script;

/// <summary>The kinds of module constants.</summary>
public enum ConstType : byte
{
    /// <summary>
    /// ModuleBlob casts the stored tag byte straight to this enum, so these numbers must stay as
    /// they are.
    /// </summary>
    INT = 1,
    FLT = 2,
    BOOL = 3,
    STR = 4,
    NIL = 5,
}

/// <summary>One constant of a compiled module.</summary>
public readonly record struct Const(ConstType type, double num, string str)
{
    public static Const Int(double n) => new(ConstType.INT, n, "");

    public static Const Flt(double n) => new(ConstType.FLT, n, "");

    public static Const Bool(bool b) => new(ConstType.BOOL, b ? 1 : 0, "");

    public static Const Str(string s) => new(ConstType.STR, 0, s);

    public static Const Nil => new(ConstType.NIL, 0, "");
}
