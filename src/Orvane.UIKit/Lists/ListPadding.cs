namespace Orvane.UIKit.Lists;

/// <summary>Space around a list's rows, in canvas units.</summary>
public sealed class ListPadding
{
    public int left;
    public int right;
    public int top;
    public int bottom;

    public int Horizontal => left + right;

    public int Vertical => top + bottom;
}
