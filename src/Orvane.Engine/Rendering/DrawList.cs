using System.Numerics;

namespace Orvane.Engine;

/// <summary>What one draw command does.</summary>
public enum DrawKind : byte
{
    Quad,
    PushClip,
    PopClip,

    /// <summary>A quad whose corners each sample their own page point (<see cref="DrawList.MappingOf"/>), for shapes
    /// that are not an upright rectangle of the page, such as the wedges of a radial fill.</summary>
    MappedQuad,
}

/// <summary>One textured quad, or a clip change.</summary>
/// <remarks>
/// A quad samples <see cref="Source"/> (pixels, origin top left of the page) of texture page <see cref="Page"/> and
/// maps its corners, in order lower-left, upper-left, upper-right, lower-right, to world positions. A mapped quad
/// keeps its corners' page points in the list's mapping table at <see cref="Mapping"/>, and <see cref="Source"/> is
/// their bounding rectangle. A clip push limits later quads to the intersection of <see cref="Clip"/> (a world
/// rectangle) with the clips already pushed.
/// </remarks>
public struct DrawCommand
{
    public DrawKind Kind;
    public int Page;
    public Rect Source;
    public Vector2 BottomLeft;
    public Vector2 TopLeft;
    public Vector2 TopRight;
    public Vector2 BottomRight;
    public Color Tint;
    public Rect Clip;
    public int Mapping;
}

/// <summary>The page points (pixels, origin top left) a mapped quad's corners sample, in the corners' order.</summary>
public readonly record struct QuadMapping(Vector2 BottomLeft, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight);

/// <summary>The scene as the host must draw it: commands in final back-to-front order, reused from frame to frame.</summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private QuadMapping[] _mappings = new QuadMapping[16];
    private int _mappingCount;

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, Count);

    public ref readonly DrawCommand this[int index] => ref _commands[index];

    /// <summary>Texture pages by id; the host loads each named page once.</summary>
    public TexturePages Pages => TexturePages.Shared;

    public void Clear()
    {
        Count = 0;
        _mappingCount = 0;
    }

    /// <summary>The page points of a mapped quad.</summary>
    public ref readonly QuadMapping MappingOf(in DrawCommand command) => ref _mappings[command.Mapping];

    /// <summary>Adds a quad whose corners sample the given page points, so any quadrilateral (or, with two equal
    /// corners, triangle) of the page can be drawn.</summary>
    public void AddMappedQuad(
        int page,
        in QuadMapping mapping,
        Vector2 bl,
        Vector2 tl,
        Vector2 tr,
        Vector2 br,
        Color tint
    )
    {
        if (tint.A <= 0)
            return;
        if (_mappingCount == _mappings.Length)
            Array.Resize(ref _mappings, _mappings.Length * 2);
        _mappings[_mappingCount] = mapping;
        ref var c = ref Next();
        c.Kind = DrawKind.MappedQuad;
        c.Page = page;
        c.Source = Bounds(mapping);
        c.BottomLeft = bl;
        c.TopLeft = tl;
        c.TopRight = tr;
        c.BottomRight = br;
        c.Tint = tint;
        c.Mapping = _mappingCount++;
    }

    private static Rect Bounds(in QuadMapping m)
    {
        var min = Vector2.Min(Vector2.Min(m.BottomLeft, m.TopLeft), Vector2.Min(m.TopRight, m.BottomRight));
        var max = Vector2.Max(Vector2.Max(m.BottomLeft, m.TopLeft), Vector2.Max(m.TopRight, m.BottomRight));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public void AddQuad(int page, Rect source, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Color tint)
    {
        if (tint.A <= 0)
            return;
        ref var c = ref Next();
        c.Kind = DrawKind.Quad;
        c.Page = page;
        c.Source = source;
        c.BottomLeft = bl;
        c.TopLeft = tl;
        c.TopRight = tr;
        c.BottomRight = br;
        c.Tint = tint;
    }

    public void PushClip(Rect worldRect)
    {
        ref var c = ref Next();
        c.Kind = DrawKind.PushClip;
        c.Clip = worldRect;
    }

    public void PopClip()
    {
        ref var c = ref Next();
        c.Kind = DrawKind.PopClip;
    }

    private ref DrawCommand Next()
    {
        if (Count == _commands.Length)
            Array.Resize(ref _commands, _commands.Length * 2);
        return ref _commands[Count++];
    }
}
