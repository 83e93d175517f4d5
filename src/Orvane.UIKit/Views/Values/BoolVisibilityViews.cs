using Orvane.Engine;

namespace Orvane.UIKit.Views.Values;

/// <summary>Shows while both bound flags (each optionally inverted) are set.</summary>
public sealed class VisibilityAndView : PairViewBase<bool, bool>
{
    public bool Invert1;
    public bool Invert2;
    public List<Node?> Targets = [];
    public bool CheckForViewModel = true;

    protected override void Redraw()
    {
        if (CheckForViewModel && !HasViewModel)
            return;
        TargetsShow.Set(Node, Targets, Value1 != Invert1 && Value2 != Invert2);
    }
}

/// <summary>Shows while all three bound flags (each optionally inverted) are set.</summary>
public sealed class VisibilityAndView3 : ValuesViewBase<bool, bool, bool>
{
    public bool Invert1;
    public bool Invert2;
    public bool Invert3;
    public List<Node?> Targets = [];
    public bool CheckForViewModel = true;

    [NotCopied]
    private readonly bool?[] _values = new bool?[3];

    protected override void OnValue1Changed(bool value) => Apply(0, value);

    protected override void OnValue2Changed(bool value) => Apply(1, value);

    protected override void OnValue3Changed(bool value) => Apply(2, value);

    private void Apply(int index, bool value)
    {
        _values[index] = value;
        if (CheckForViewModel && !HasViewModel)
            return;
        var shown =
            ((_values[0] ?? false) != Invert1)
            && ((_values[1] ?? false) != Invert2)
            && ((_values[2] ?? false) != Invert3);
        TargetsShow.Set(Node, Targets, shown);
    }
}

/// <summary>Shows while either bound flag (each optionally inverted) is set; never without a view model.</summary>
public sealed class VisibilityOrView : PairViewBase<bool, bool>
{
    public bool Invert1;
    public bool Invert2;
    public List<Node?> Targets = [];

    protected override void Redraw()
    {
        if (HasViewModel)
            TargetsShow.Set(Node, Targets, Value1 != Invert1 || Value2 != Invert2);
    }
}

/// <summary>The shared rule of the visibility views: the targets when there are any, else the own node.</summary>
internal static class TargetsShow
{
    public static void Set(Node own, List<Node?> targets, bool shown)
    {
        if (targets.Count == 0)
        {
            own.SetActive(shown);
            return;
        }
        foreach (var target in targets)
            target?.SetActive(shown);
    }
}
