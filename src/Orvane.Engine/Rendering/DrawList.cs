using System.Numerics;

namespace Orvane.Engine;

/// <summary>What one draw command does.</summary>
public enum DrawKind : byte
{
    Quad,
    PushClip,
    PopClip,
}

/// <summary>One textured quad, or a clip change.</summary>
/// <remarks>
/// A quad samples <see cref="Source"/> (pixels, origin top left of the page) of texture page <see cref="Page"/> and
/// maps its corners, in order lower-left, upper-left, upper-right, lower-right, to world positions. A clip push
/// limits later quads to the intersection of <see cref="Clip"/> (a world rectangle) with the clips already pushed.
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
}

/// <summary>The scene as the host must draw it: commands in final back-to-front order, reused from frame to frame.</summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, Count);

    public ref readonly DrawCommand this[int index] => ref _commands[index];

    /// <summary>Texture pages by id; the host loads each named page once.</summary>
    public TexturePages Pages => TexturePages.Shared;

    public void Clear() => Count = 0;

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
