namespace Orvane.Engine;

/// <summary>Finds assets that template fields name: sprites as "atlas/sprite", fonts, sounds and templates by path.</summary>
public interface IAssetResolver
{
    /// <summary>The asset of this type and name, or null when there is none.</summary>
    object? Resolve(Type type, string name);
}
