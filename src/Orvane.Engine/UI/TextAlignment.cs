namespace Orvane.Engine;

/// <summary>Horizontal placement of text lines.</summary>
public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>Vertical placement of a block of text.</summary>
public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
