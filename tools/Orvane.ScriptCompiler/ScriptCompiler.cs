using Orvane.ScriptCompiler.Emit;
using Orvane.ScriptCompiler.Semantics;
using Orvane.ScriptCompiler.Syntax;

namespace Orvane.ScriptCompiler;

/// <summary>One source file handed to the compiler: its module name, the path it is reported by, and its text.</summary>
public sealed record ScriptSource(string Module, string Path, string Text);

/// <summary>Compiles a set of script sources against the host's natives into one script bundle.</summary>
public static class ScriptCompiler
{
    /// <summary>The bundle's bytes; a fault in the sources raises a <see cref="CompileError"/>.</summary>
    public static byte[] Compile(NativeSurface natives, IEnumerable<ScriptSource> sources) =>
        Compile(natives, sources, out _);

    /// <summary>As <see cref="Compile(NativeSurface, IEnumerable{ScriptSource})"/>, also giving every function by module and path.</summary>
    public static byte[] Compile(
        NativeSurface natives,
        IEnumerable<ScriptSource> sources,
        out IReadOnlySet<(string Module, string Path)> functions
    )
    {
        var syntax = sources
            .OrderBy(s => s.Module, StringComparer.Ordinal)
            .Select(s => Parser.Parse(s.Module, s.Path, s.Text));
        var compilation = new Compilation(natives, syntax);
        compilation.Check();
        var fixups = new List<(ModuleEmitter Module, int At, ScriptFunc Target)>();
        var emitters = compilation.Modules.Values.Select(m => new ModuleEmitter(m, natives, fixups)).ToList();
        foreach (var m in compilation.Modules.Values)
            ModuleEmitter.Layout(m);
        foreach (var e in emitters)
            e.EmitCode();
        foreach (var (module, at, target) in fixups)
            module.Code.PatchU24(at, target.Ip);
        var blobs = emitters.Select(e => (e.Unit.Name, e.WriteBlob())).ToList();
        functions = compilation.Modules.Values.SelectMany(m => FunctionPaths(m.Name, m.Root, "")).ToHashSet();
        return BundleWriter.Write(blobs, natives.Fingerprint);
    }

    static IEnumerable<(string, string)> FunctionPaths(string module, CNamespace ns, string prefix)
    {
        foreach (var (name, member) in ns.Members)
            if (member is ScriptFunc)
                yield return (module, prefix + name);
            else if (member is CNamespace inner)
                foreach (var path in FunctionPaths(module, inner, prefix + name + "."))
                    yield return path;
    }

    /// <summary>Every <c>.trelk</c> file below a folder, named by its path without the extension.</summary>
    public static IEnumerable<ScriptSource> FromFolder(string root)
    {
        foreach (
            var file in Directory
                .EnumerateFiles(root, "*.trelk", SearchOption.AllDirectories)
                .Order(StringComparer.Ordinal)
        )
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            yield return new ScriptSource(relative[..^".trelk".Length], relative, File.ReadAllText(file));
        }
    }
}
