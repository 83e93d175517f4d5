/*
 * Throws a plain Exception when a condition is false and does nothing otherwise; each Verify
 * forwards to the Assert with the same parameters.
 */
namespace Orvane.Core;

/// <summary>Invariant checks that throw when a condition is false; <c>Verify</c> is the same as <c>Assert</c>.</summary>
public static class Error
{
    public static void Assert(bool condition)
    {
        if (!condition)
            throw new Exception();
    }

    public static void Assert(bool condition, string msg)
    {
        if (!condition)
            throw new Exception(msg);
    }

    /// <summary>
    /// A call without values binds to the plain message overload instead, so braces in its text are
    /// not read as placeholders.
    /// </summary>
    public static void Assert(bool condition, string fmt, params object?[] vals)
    {
        // The text is formatted only on failure, though the caller's arguments are evaluated every
        // time.
        if (!condition)
            throw new Exception(string.Format(fmt, vals));
    }

    public static void Verify(bool condition) => Assert(condition);

    public static void Verify(bool condition, string msg) => Assert(condition, msg);

    public static void Verify(bool condition, string fmt, params object?[] vals) => Assert(condition, fmt, vals);
}
