namespace Orvane.Core;

/// <summary>The service container: one cached instance per type key, constructor injection and field injection.</summary>
public interface IFactory
{
    void Bind(Type key, object? value);

    void BindCreator(Type key, ICreator creator);

    object? Make(Type type, params object[] args);

    object? Find(Type type);

    object? Find(Type type, out bool found);

    object? Get(Type type);

    bool HasCreator(Type type);

    void Inject(object target, IReadOnlyList<object> args);

    void Shutdown();
}
