using System.Diagnostics.CodeAnalysis;

namespace Orvane.Core;

/// <summary>The typed forms of the container's operations that game code uses.</summary>
public static class FactoryExtension
{
    /// <summary>The instance of <typeparamref name="T"/>, made on first use; nothing when the key holds another type.</summary>
    public static T Get<T>(this IFactory factory)
        where T : class => (factory.Get(typeof(T)) as T)!;

    public static T? Find<T>(this IFactory factory)
        where T : class => factory.Find(typeof(T)) as T;

    public static T Make<T>(this IFactory factory, params object[] args)
        where T : class => (factory.Make(typeof(T), args) as T)!;

    public static void Bind<T>(this IFactory factory, object? value) => factory.Bind(typeof(T), value);

    public static void BindCreator<T>(this IFactory factory, ICreator creator) =>
        factory.BindCreator(typeof(T), creator);

    // The function returns object, not T, and is wrapped outside this generic method, so that a binding makes no
    // delegate or closure type of its own for each service: a launch binds some two hundred.
    public static void BindCreator<T>(this IFactory factory, Func<object?> function) =>
        factory.BindCreator(typeof(T), Calling(function));

    private static DelegateCreator Calling(Func<object?> function) => new(_ => function());

    public static void BindCreator<T>(this IFactory factory, Type implementation) =>
        factory.BindCreator(typeof(T), new ReflectionCreator(implementation, newWarning: true));

    public static void BindAlias<TAlias, T>(this IFactory factory)
    {
        Error.Assert(typeof(TAlias) != typeof(T));
        factory.BindCreator(typeof(TAlias), new AliasCreator<T>());
    }

    public static T MakeAndBind<T>(this IFactory factory, params object[] args)
        where T : class
    {
        var made = factory.Make<T>(args);
        factory.Bind<T>(made);
        return made;
    }

    public static void Inject(this IFactory factory, object target, params object[] args) =>
        factory.Inject(target, (IReadOnlyList<object>)args);

    [DoesNotReturn]
    public static void FatalError(this IFactory factory, string message)
    {
        Log.Error(message);
        if (factory is IFactoryDiagnostics diagnostics)
            Log.LogWriter.Error("Existing bindings:\n" + diagnostics.DiagTraceBindings(false));
        throw new InvalidOperationException(message);
    }
}
