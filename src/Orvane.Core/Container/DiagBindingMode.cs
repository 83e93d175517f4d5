namespace Orvane.Core;

/// <summary>How a container key was bound: to an instance or to a creator.</summary>
public enum DiagBindingMode
{
    Instance = 0,
    Creator = 1,
}
