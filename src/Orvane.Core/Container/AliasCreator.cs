namespace Orvane.Core;

/// <summary>A creator that hands out the instance of <typeparamref name="T"/>, so two keys share one object.</summary>
public sealed class AliasCreator<T> : ICreator
{
    public object? Make(IFactory factory) => factory.Get(typeof(T));
}
