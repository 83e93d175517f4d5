using Orvane.Engine;

namespace Orvane.UIKit.Windows.Animations;

/// <summary>Receives the animation events of the animator on its object and passes their names on.</summary>
public sealed class AnimationEventListener : Component
{
    [NotCopied]
    private Animator? _animator;

    public event Action<string>? OnEvent;

    protected override void OnEnabled()
    {
        _animator = Node.GetComponent<Animator>();
        if (_animator is not null)
            _animator.EventReached += Forward;
    }

    protected override void OnDisabled()
    {
        if (_animator is not null)
            _animator.EventReached -= Forward;
        _animator = null;
    }

    /// <summary>The method clip events call by name.</summary>
    public void Event(string name) => OnEvent?.Invoke(name);

    private void Forward(AnimationEvent e) => Event(e.Name);
}
