namespace Orvane.ScriptCompiler.Semantics;

/// <summary>Everything the host registers for scripts: the registry's own namespace and the library modules.</summary>
public sealed class NativeSurface
{
    /// <summary>Built-in types, the prelude and the bound natives, visible in every module without an import.</summary>
    public CNamespace Root { get; } = new("");

    /// <summary>Library modules by name ("std", "std/io" ...), reached by importing them.</summary>
    public Dictionary<string, CNamespace> Libraries { get; } = [];

    /// <summary>The members the VM gives every string, such as <c>Count</c>.</summary>
    public Dictionary<string, NativeMember> StringMembers { get; } = [];

    /// <summary>A digest of every name, signature and position above; a bundle records it to refuse stale natives.</summary>
    public string Fingerprint { get; set; } = "";

    /// <summary>
    /// Every native function and member the checked sources name, by call or as a value, with the modules naming it:
    /// what the compiled scripts reach of the host's natives.
    /// </summary>
    public Dictionary<object, SortedSet<string>> Named { get; } = new(ReferenceEqualityComparer.Instance);
}
