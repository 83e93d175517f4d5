namespace Orvane.Engine;

/// <summary>Something that tells layout groups how big it would like to be, per axis (0 = x, 1 = y).</summary>
public interface ILayoutSource
{
    float MinSize(int axis);

    float PreferredSize(int axis);

    float FlexibleSize(int axis);
}
