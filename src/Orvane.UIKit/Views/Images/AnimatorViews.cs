using Orvane.Engine;
using Orvane.UIKit.Views.Visibility;

namespace Orvane.UIKit.Views.Images;

/// <summary>Sets the animator trigger a table gives for the bound count; only with a view model, unless a template plays it itself.</summary>
public sealed class AnimatorPlayTriggerForCountView : ValueViewBase<int>
{
    public Animator? animator;
    public List<TriggerAnimator> triggers = [];
    public bool visualScriptPlay;

    [NotCopied]
    public int value;

    public override void OnValueChanged(int count)
    {
        value = count;
        if (HasViewModel && !visualScriptPlay)
            OnPlay();
    }

    public void OnPlay()
    {
        if (triggers.Find(t => t.Num == value) is { } row)
            animator?.SetTrigger(row.TriggerName);
    }

    /// <summary>A count and its trigger.</summary>
    public sealed class TriggerAnimator
    {
        public int Num;
        public string TriggerName = "";
    }
}

/// <summary>Sets an animator's bool parameter to the bound flag, again each time it is enabled.</summary>
public sealed class BoolToAnimatorBoolView : ValueViewBase<bool>
{
    public Animator? _animator;
    public string _animatorParamName = "";
    public bool _valueChangedWhenEnabled = true;

    public override void OnValueChanged(bool value) => _animator?.SetBool(_animatorParamName, value);

    protected override void OnEnabled()
    {
        if (_valueChangedWhenEnabled && _binding is not null)
            OnValueChanged(_binding.Value);
    }
}

/// <summary>Sets one of two animator triggers by the bound flag, resetting the other.</summary>
public sealed class BoolToAnimatorTriggerView : ValueViewBase<bool>
{
    public Animator? _animator;
    public string _triggerTrue = "";
    public string _triggerFalse = "";

    public override void OnValueChanged(bool value)
    {
        var (reset, set) = value ? (_triggerFalse, _triggerTrue) : (_triggerTrue, _triggerFalse);
        if (reset.Length > 0)
            _animator?.ResetTrigger(reset);
        if (set.Length > 0)
            _animator?.SetTrigger(set);
    }
}

/// <summary>Runs its node's animator only while the bound integer meets the condition.</summary>
[Requires(typeof(Animator))]
public sealed class IntConditionAnimatorEnabledView : ValueViewBase<int>
{
    public NumberCondition condition;
    public int target;

    [NotCopied]
    private Animator? _animator;

    protected override void OnCreated()
    {
        _animator = Node.GetComponent<Animator>();
        base.OnCreated();
    }

    public override void OnValueChanged(int value)
    {
        var enabled = Comparisons.Holds(condition, value, target);
        if (_animator is not null)
            _animator.Enabled = enabled;
    }
}

/// <summary>Plays a particle emitter each time it is enabled.</summary>
public sealed class TriggerParticlesWhenEnabledView : Component
{
    public ParticleEmitter? _particles;

    protected override void OnEnabled() => _particles?.Play();
}
