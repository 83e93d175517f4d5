namespace Orvane.Engine;

/// <summary>A component that places its children; the renderer asks it before visiting them, parents first.</summary>
public interface ILayoutController
{
    /// <summary>Lays the children out if anything they depend on changed since the last time.</summary>
    void LayoutIfNeeded();
}
