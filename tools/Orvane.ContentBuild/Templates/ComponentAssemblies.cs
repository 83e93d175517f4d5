using System.Reflection;
using System.Runtime.Loader;
using Orvane.Engine;

namespace Orvane.ContentBuild.Templates;

/// <summary>Loads the game's own component classes from a built output folder, so that templates are checked against them.</summary>
public static class ComponentAssemblies
{
    /// <summary>The libraries whose components templates may name, besides the engine's own.</summary>
    public static readonly IReadOnlyList<string> Names = ["Orvane.UIKit", "Orvane.M2", "Orvane.Game"];

    /// <summary>Registers the components of every such library found in <paramref name="folder"/>; answers the ones found.</summary>
    public static IReadOnlyList<string> Register(string folder)
    {
        var found = new List<string>();
        AssemblyLoadContext.Default.Resolving += (context, name) => Resolve(context, name, folder);
        foreach (var name in Names)
        {
            var path = Path.Combine(folder, name + ".dll");
            if (!File.Exists(path))
                continue;
            var assembly = AssemblyLoadContext.Default.LoadFromAssemblyPath(Path.GetFullPath(path));
            ComponentRegistry.RegisterAssembly(assembly);
            found.Add(name);
        }
        return found;
    }

    // The engine and the libraries this tool is built with are shared; anything else comes from the game's folder.
    private static Assembly? Resolve(AssemblyLoadContext context, AssemblyName name, string folder)
    {
        var path = Path.Combine(folder, name.Name + ".dll");
        return File.Exists(path) ? context.LoadFromAssemblyPath(Path.GetFullPath(path)) : null;
    }
}
