using Orvane.Engine;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Views.Visibility;

namespace Orvane.UIKit.Views.Values;

/// <summary>Shows its node while the bound count passes the test; hides it through a scenario, at once the first time.</summary>
public sealed class AnimVisibilityForCountView : ValueViewBase<int>
{
    public CountEquality _equality;
    public int _equalityInt;
    public string _hideScenario = "";

    [NotCopied]
    private bool _firstChange = true;

    public override void OnValueChanged(int value)
    {
        if (!HasViewModel)
            return;
        if (Comparisons.Holds(_equality, value, _equalityInt))
        {
            Node.SetActive(true);
            _firstChange = false;
            return;
        }
        if (_firstChange)
        {
            _firstChange = false;
            Node.SetActive(false);
            return;
        }
        if (Node.GetComponent<TweenScenarioPlayer>()?.PlayScenarioByName(_hideScenario) is { IsPlaying: true } played)
            played.OnComplete += Completed;
        else
            Node.SetActive(false);
    }

    // The value may have come back while the scenario played: the node is shown again when it passes now.
    private void Completed()
    {
        if (IsDestroyed || Node.IsDestroyed)
            return;
        Node.SetActive(false);
        if (_binding is { } binding && Comparisons.Holds(_equality, binding.Value, _equalityInt))
            Node.SetActive(true);
    }
}

/// <summary>Shows its node while the bound flag equals <see cref="Invert"/>; hides it through a scenario.</summary>
public sealed class AnimVisibilityView : ValueViewBase<bool>
{
    public bool Invert;
    public string HideScenario = "";

    [NotCopied]
    private bool _firstUpdateDone;

    public override void OnValueChanged(bool value)
    {
        if (!HasViewModel)
            return;
        if (value == Invert)
        {
            Node.SetActive(true);
            return;
        }
        if (Node.GetComponent<TweenScenarioPlayer>()?.PlayScenarioByName(HideScenario) is { IsPlaying: true } played)
            played.OnComplete += Completed;
        else
            Node.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (_firstUpdateDone)
            return;
        _firstUpdateDone = true;
        if (_binding is { } binding)
            OnValueChanged(binding.Value);
    }

    private void Completed()
    {
        if (IsDestroyed || Node.IsDestroyed)
            return;
        if (Node.ActiveSelf)
            Node.SetActive(false);
        if (_binding is { } binding && binding.Value == Invert)
            Node.SetActive(true);
    }
}

/// <summary>Sets a boolean parameter of an animator to the bound flag, again each time it is enabled.</summary>
public sealed class AnimatorBoolView : ValueViewBase<bool>
{
    public Animator? _animator;
    public string _boolName = "";
    public bool _invert;

    [NotCopied]
    private bool _value;

    protected override void OnCreated()
    {
        _animator ??= Node.GetComponent<Animator>();
        base.OnCreated();
    }

    protected override void OnEnabled() => Apply();

    public override void OnValueChanged(bool value)
    {
        if (value == _value)
            return;
        _value = value;
        Apply();
    }

    private void Apply()
    {
        if (_animator is not null && _boolName.Length > 0)
            _animator.SetBool(_boolName, _value != _invert);
    }
}
