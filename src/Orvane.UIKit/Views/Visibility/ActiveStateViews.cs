using Orvane.Engine;

namespace Orvane.UIKit.Views.Visibility;

/// <summary>The family of views that switch their own node on or off by a rule over the bound value, also without a view model.</summary>
public abstract class ActiveStateViewBase<T> : ValueViewBase<T>
{
    public override void OnValueChanged(T value) => Node.SetActive(Shows(value));

    protected abstract bool Shows(T value);
}

/// <summary>Shows its node while the bound flag differs from the inversion.</summary>
public sealed class ActivityView : ActiveStateViewBase<bool>
{
    public bool _invert;

    protected override bool Shows(bool value) => value != _invert;
}

/// <summary>Shows its node while the bound flag is set.</summary>
public sealed class BoolToObjectActiveState : ActiveStateViewBase<bool>
{
    protected override bool Shows(bool value) => value;
}

/// <summary>Shows its node while the bound text is not empty.</summary>
public sealed class StringVisibilityView : ActiveStateViewBase<string>
{
    protected override bool Shows(string value) => !string.IsNullOrEmpty(value);
}

/// <summary>Shows its node while the bound integer meets the condition against the target.</summary>
public sealed class IntConditionVisibilityView : ActiveStateViewBase<int>
{
    public NumberCondition condition;
    public int target;

    protected override bool Shows(int value) => Comparisons.Holds(condition, value, target);
}

/// <summary>Shows its node while the bound unsigned integer meets the condition against the target.</summary>
public sealed class UIntConditionVisibilityView : ActiveStateViewBase<uint>
{
    public NumberCondition condition;
    public uint target;

    protected override bool Shows(uint value) => Comparisons.Holds(condition, value, target);
}

/// <summary>The views that show either their own node or a list of target nodes, and only with a view model.</summary>
public abstract class TargetsVisibilityViewBase<T> : ValueViewBase<T>
{
    protected abstract IReadOnlyList<Node?> TargetNodes { get; }

    protected void Show(bool shown)
    {
        if (TargetNodes.Count == 0)
        {
            Node.SetActive(shown);
            return;
        }
        foreach (var target in TargetNodes)
            if (target is null)
                OnNullTarget();
            else
                target.SetActive(shown);
    }

    protected virtual void OnNullTarget() { }
}

/// <summary>Shows its node, or its targets, while the bound flag differs from the inversion; only with a view model.</summary>
public sealed class VisibilityView : TargetsVisibilityViewBase<bool>
{
    public bool Invert;
    public List<Node?> Targets = [];

    protected override IReadOnlyList<Node?> TargetNodes => Targets;

    public override void OnValueChanged(bool value)
    {
        if (HasViewModel)
            Show(value != Invert);
    }

    // Applied once more at start, for values that arrived while its node was being switched by a parent.
    protected override void OnStarted()
    {
        if (_binding is not null)
            OnValueChanged(_binding.Value);
    }

    protected override void OnNullTarget() => EngineLog.Error("Target is null " + Node.Name);
}

/// <summary>Shows its node, or its targets, by comparing the bound count with a number; only with a view model.</summary>
public sealed class VisibilityForCountView : TargetsVisibilityViewBase<int>
{
    public CountEquality equality;
    public int equalityInt;
    public List<Node?> targets = [];

    [NotCopied]
    public int value;

    protected override IReadOnlyList<Node?> TargetNodes => targets;

    public bool IsEquality() => Comparisons.Holds(equality, value, equalityInt);

    public override void OnValueChanged(int count)
    {
        if (!HasViewModel)
            return;
        value = count;
        Show(IsEquality());
    }
}
