/*
 * Finds the game's bindings type by name among the loaded assemblies and creates an instance of
 * it, after registering the component folder.
 */
using Orvane.ContentBuild.Templates;
using Orvane.Script;

namespace Orvane.ContentBuild.Scripts;

/// <summary>The natives of the built game, taken from its own folder, so scripts compile against exactly those.</summary>
public static class GameNatives
{
    public const string BindingsType = "Orvane.Game.Scripting.GameBindings";

    public static IUserBindings Load(string? componentFolder)
    {
        if (componentFolder is null)
            throw new ArgumentException("scripts need the built game's folder (--components) to link their natives");
        // Registration has to come first, since the search below sees only assemblies already
        // loaded into the current domain.
        ComponentAssemblies.Register(componentFolder);
        var type = AppDomain
            .CurrentDomain.GetAssemblies()
            .Select(a => a.GetType(BindingsType))
            .FirstOrDefault(t => t is not null)
            ?? throw new ArgumentException($"the game in {componentFolder} has no {BindingsType}");
        // The type needs a public parameterless constructor and must implement IUserBindings,
        // otherwise this throws.
        return (IUserBindings)Activator.CreateInstance(type)!;
    }
}
