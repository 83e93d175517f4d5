using System.Collections.Concurrent;
using System.Reflection;

namespace Orvane.Engine;

/// <summary>A template event step: call a method by name on a component, with an optional argument.</summary>
/// <remarks>The method must be public, take no parameter or one (text, number, bool, enum, node or component).</remarks>
public sealed class ActionCall
{
    public Component? Target;
    public string Method = "";
    public object? Argument;

    /// <summary>Calls the method; a missing target is skipped, a missing method is an error.</summary>
    public void Invoke()
    {
        if (Target is null || Target.IsDestroyed)
            return;
        var method = Find(Target.GetType(), Method, Argument)
            ?? throw new MissingMethodException(Target.GetType().Name, Method);
        method.Invoke(
            Target,
            method.GetParameters().Length == 0 ? [] : [Convert(Argument, method.GetParameters()[0].ParameterType)]
        );
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> WithArgument = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> WithoutArgument = new();

    /// <summary>The public instance method a call would run, or null.</summary>
    /// <remarks>Only whether there is an argument matters, so the answer is kept per type and name for each.</remarks>
    public static MethodInfo? Find(Type type, string name, object? argument) =>
        argument is null
            ? WithoutArgument.GetOrAdd((type, name), static key => Search(key.Item1, key.Item2, false))
            : WithArgument.GetOrAdd((type, name), static key => Search(key.Item1, key.Item2, true));

    private static MethodInfo? Search(Type type, string name, bool withArgument)
    {
        MethodInfo? best = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name)
                continue;
            var parameters = m.GetParameters().Length;
            if (parameters == (withArgument ? 1 : 0))
                return m;
            if (parameters <= 1)
                best ??= m;
        }
        return best;
    }

    private static object? Convert(object? value, Type type)
    {
        if (value is null || type.IsInstanceOfType(value))
            return value;
        if (type.IsEnum && value is string s)
            return Enum.Parse(type, s);
        return System.Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>An ordered list of template event steps, run together; a failing step is reported and the rest still run.</summary>
public sealed class ActionList
{
    public List<ActionCall> Calls = [];

    public int Count => Calls.Count;

    public void Invoke()
    {
        foreach (var call in Calls)
        {
            try
            {
                call.Invoke();
            }
            catch (Exception e)
            {
                Failures.Report(e is TargetInvocationException { InnerException: { } inner } ? inner : e);
            }
        }
    }
}
