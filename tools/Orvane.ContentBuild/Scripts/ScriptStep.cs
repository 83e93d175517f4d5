using Orvane.Script;
using Orvane.ScriptCompiler;
using Orvane.ScriptCompiler.Linking;
using Orvane.ScriptCompiler.Syntax;

namespace Orvane.ContentBuild.Scripts;

/// <summary>
/// Compiles content/scripts into the script bundle "trelk.bytes", linked against the natives the game registers; the
/// natives are asked for only when there are scripts to compile.
/// </summary>
public sealed class ScriptStep(Func<IUserBindings> bindings) : IContentStep
{
    public const string BundleName = "trelk.bytes";

    public string Name => "scripts";

    /// <summary>Every compiled function by module and path, for checking the script functions configurations name.</summary>
    public IReadOnlySet<(string Module, string Path)> Functions { get; private set; } = new HashSet<(string, string)>();

    public void Run(BuildContext context)
    {
        var root = context.Source("scripts");
        if (!Directory.Exists(root))
            return;
        var types = new Types();
        bindings().Register(types);
        try
        {
            var bundle = ScriptCompiler.ScriptCompiler.Compile(
                RegistryImport.From(types),
                ScriptCompiler.ScriptCompiler.FromFolder(root)
            );
            File.WriteAllBytes(context.Output(BundleName), bundle);
        }
        catch (CompileError error)
        {
            var file = context.Display(Path.Combine(root, error.At.File));
            context.Log.Error(file, error.At.Line, $"column {error.At.Column}: {error.Text}");
        }
    }
}
