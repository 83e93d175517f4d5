namespace Orvane.Core;

/// <summary>Makes the one object of a container key, or nothing when it cannot.</summary>
public interface ICreator
{
    object? Make(IFactory factory);
}
