using Orvane.Engine;
using Orvane.UIKit.Bindings;

namespace Orvane.UIKit.Callbacks;

/// <summary>A callback that calls a view-model method without arguments; it owns the command binding from creation to destruction.</summary>
public abstract class CommandCallback : BindingCallbackBase
{
    [NotCopied]
    protected CommandBinding? _commandBinding;

    protected override Type[] ArgumentTypes => Type.EmptyTypes;

    protected override void OnCreated()
    {
        LookUp();
        _commandBinding = new CommandBinding(MakeParameters());
        Attach();
        _commandBinding.Start(this);
    }

    protected override void OnDestroyed()
    {
        Detach();
        _commandBinding?.Dispose();
    }

    protected virtual void LookUp() { }

    protected virtual void Attach() { }

    protected virtual void Detach() { }

    protected void Execute() => _commandBinding?.Execute();
}

/// <summary>A callback that calls a view-model method with one argument of type <typeparamref name="T"/>.</summary>
public abstract class CommandCallback<T> : BindingCallbackBase
{
    [NotCopied]
    protected CommandBinding<T>? _commandBinding;

    protected override Type[] ArgumentTypes => [typeof(T)];

    protected override void OnCreated()
    {
        LookUp();
        _commandBinding = new CommandBinding<T>(MakeParameters());
        Attach();
        _commandBinding.Start(this);
    }

    protected override void OnDestroyed()
    {
        Detach();
        _commandBinding?.Dispose();
    }

    protected virtual void LookUp() { }

    protected virtual void Attach() { }

    protected virtual void Detach() { }

    protected void Execute(T value) => _commandBinding?.Execute(value);
}
