/*
 * Writes the registry out as text, line by line, and hashes that text with SHA-256. Of lists the
 * root module's native functions and symbols first, then the same for each further module;
 * Describe walks nested scopes and hands classes to DescribeMembers. BundleCheck compares
 * fingerprints as exact strings, so any change to the wording, order or indentation written here
 * makes bundles with an earlier fingerprint fail its check.
 */
using System.Security.Cryptography;
using System.Text;

namespace Orvane.Script;

/// <summary>A digest of every native a registry offers, with the positions scripts call them by.</summary>
public static class NativeFingerprint
{
    public static string Of(Types types)
    {
        var text = new StringBuilder();
        var index = types.module.nfunc_index.index;
        // The position is part of the line, so swapping two natives changes the digest even though
        // the set of names stays the same.
        for (var i = 0; i < index.Count; i++)
            text.Append("native ").Append(i).Append(' ').Append(index[i]).Append('\n');
        Describe(text, types.ns, "");
        foreach (var m in types.modules)
        {
            // The heading ties what follows to its module: moving a symbol from one module to
            // another changes the text.
            text.Append("module ").Append(m.name).Append('\n');
            Describe(text, m.ns, "");
            for (var i = 0; i < m.nfunc_index.index.Count; i++)
                text.Append("native ").Append(i).Append(' ').Append(m.nfunc_index.index[i]).Append('\n');
        }
        return Hex(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    // Upper-case hex, a digit at a time: the runtime's vectorised conversion is compiled afresh at every start for
    // the one digest a launch makes, which took longer than the whole of the rest of this walk.
    static string Hex(byte[] digest)
    {
        const string digits = "0123456789ABCDEF";
        var chars = new char[digest.Length * 2];
        for (var i = 0; i < digest.Length; i++)
        {
            // High four bits first, then the low four: 0xAF gives 'A' and 'F', and the 32 bytes of
            // the digest give 64 characters.
            chars[2 * i] = digits[digest[i] >> 4];
            chars[2 * i + 1] = digits[digest[i] & 0xF];
        }
        return new string(chars);
    }

    /// <summary>
    /// Symbols are written in the order the scope yields them, without sorting, so registration
    /// must be repeatable. The prefix grows by two spaces per level, which keeps a nested symbol
    /// distinct from one beside its scope.
    /// </summary>
    static void Describe(StringBuilder text, IEnumerable<Symbol> scope, string prefix)
    {
        foreach (var s in scope)
        {
            text.Append(prefix).Append(s.GetType().Name).Append(' ').Append(s.name);
            switch (s)
            {
                case Namespace ns:
                    text.Append('\n');
                    Describe(text, ns, prefix + "  ");
                    break;
                case ClassSymbol c:
                    text.Append(" : ").Append(c.super_class?.name ?? "").Append('\n');
                    DescribeMembers(text, c, prefix + "  ");
                    break;
                case EnumSymbol e:
                    text.Append('\n');
                    // Values are written too, so renumbering an item changes the digest as much as
                    // renaming it.
                    foreach (var item in e)
                        text.Append(prefix)
                            .Append("  ")
                            .Append(item.name)
                            .Append(" = ")
                            .Append(((EnumItemSymbol)item).val)
                            .Append('\n');
                    break;
                default:
                    text.Append(' ').Append(s).Append('\n');
                    break;
            }
        }
    }

    static void DescribeMembers(StringBuilder text, ClassSymbol c, string prefix)
    {
        // A class whose member array is null adds only its heading line.
        var members = c._all_members ?? [];
        for (var i = 0; i < members.Length; i++)
        {
            var m = members[i];
            // The index is the member's place in the array, so inserting one member also changes
            // the lines of those after it.
            text.Append(prefix).Append(i).Append(' ').Append(m.GetType().Name).Append(' ').Append(m.name);
            if (m is VariableSymbol v)
                text.Append(' ').Append(v.type);
            else
                text.Append(' ').Append(m);
            text.Append('\n');
        }
    }
}
