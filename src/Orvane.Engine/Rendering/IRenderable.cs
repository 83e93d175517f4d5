namespace Orvane.Engine;

/// <summary>A component that adds quads to the draw list; the renderer calls it in sorted order.</summary>
public interface IRenderable
{
    /// <summary>Adds this component's quads, with alpha already multiplied down from canvas groups.</summary>
    void Draw(DrawList list, float alpha);
}
