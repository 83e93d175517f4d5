using Orvane.ContentBuild.Diagnostics;
using Orvane.Script;
using Orvane.ScriptCompiler;
using Orvane.ScriptCompiler.Linking;
using Orvane.ScriptCompiler.Syntax;
using YamlDotNet.RepresentationModel;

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
                ScriptCompiler.ScriptCompiler.FromFolder(root),
                out var functions
            );
            File.WriteAllBytes(context.Output(BundleName), bundle);
            Functions = functions;
        }
        catch (CompileError error)
        {
            var file = context.Display(Path.Combine(root, error.At.File));
            context.Log.Error(file, error.At.Line, $"column {error.At.Column}: {error.Text}");
            return;
        }
        var configs = context.Source("configs");
        var files = Directory.Exists(configs)
            ? Directory.GetFiles(configs, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            : Enumerable.Empty<string>();
        foreach (var file in files.Concat(Configs.WindowRecords.Files(context.Source("ui"))))
            context.Guard(file, () => CheckCalls(context, file));
    }

    // A script call in a record is a mapping with a module and a function name (a start condition, an order's
    // behaviour), or two empty names for none; one that names no compiled function would only fail when the game
    // first runs it.
    private void CheckCalls(BuildContext context, string file)
    {
        var yaml = new YamlStream();
        using (var reader = new StreamReader(file))
            yaml.Load(reader);
        foreach (var document in yaml.Documents)
            Walk(context, context.Display(file), document.RootNode);
    }

    private void Walk(BuildContext context, string file, YamlNode node)
    {
        switch (node)
        {
            case YamlMappingNode map:
                if (
                    map.Children.TryGetValue(new YamlScalarNode("module"), out var module)
                    && map.Children.TryGetValue(new YamlScalarNode("fn"), out var fn)
                    && module is YamlScalarNode { Value: { } moduleName }
                    && fn is YamlScalarNode { Value: { } fnName }
                    && (moduleName.Length > 0 || fnName.Length > 0)
                    && !Functions.Contains((moduleName, fnName))
                )
                {
                    var inModule = Functions.Where(f => f.Module == moduleName).Select(f => f.Path).ToList();
                    context.Log.Error(
                        file,
                        (int)fn.Start.Line,
                        inModule.Count == 0
                            ? $"module '{moduleName}' is no script under content/scripts"
                            : $"{moduleName} has no function '{fnName}'",
                        inModule.Count == 0
                            ? Suggestions.Hint(moduleName, Functions.Select(f => f.Module).Distinct())
                            : Suggestions.Hint(fnName, inModule)
                    );
                }
                foreach (var value in map.Children.Values)
                    Walk(context, file, value);
                break;
            case YamlSequenceNode list:
                foreach (var item in list.Children)
                    Walk(context, file, item);
                break;
        }
    }
}
