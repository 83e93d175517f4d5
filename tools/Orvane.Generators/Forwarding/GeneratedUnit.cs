/*
 * Holds one generator result as an immutable object compared by value, so two runs that yield the
 * same hint, text and diagnostic count as equal.
 */
using Microsoft.CodeAnalysis;

namespace Orvane.Generators.Forwarding;

/// <summary>One generated source of one type, or the reason it cannot have one.</summary>
internal sealed class GeneratedUnit : System.IEquatable<GeneratedUnit>
{
    public GeneratedUnit(string hint, string source, Diagnostic? problem)
    {
        Hint = hint;
        Source = source;
        Problem = problem;
    }

    public string Hint { get; }

    public string Source { get; }

    public Diagnostic? Problem { get; }

    public bool Equals(GeneratedUnit? other) =>
        other is not null && Hint == other.Hint && Source == other.Source && Equals(Problem, other.Problem);

    public override bool Equals(object? obj) => Equals(obj as GeneratedUnit);

    /// <summary>
    /// Equal units share their source, so hashing it alone agrees with Equals.
    /// </summary>
    public override int GetHashCode() => Source.GetHashCode();
}
