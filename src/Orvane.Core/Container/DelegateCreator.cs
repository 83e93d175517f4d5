namespace Orvane.Core;

/// <summary>A creator that calls a function of the container.</summary>
public sealed class DelegateCreator(Func<IFactory, object?>? action) : ICreator
{
    private readonly Func<IFactory, object?>? _action = action;

    public object? Make(IFactory factory) => _action?.Invoke(factory);
}
