using System.Reflection;
using Orvane.Engine;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Bindings;

/// <summary>Checks a view's binding settings when its template is built: the holder exists and its view-model type has the named member.</summary>
/// <remarks>A binding written as a name alone takes the nearest holder at or above the view (above, for views that feed a
/// holder of their own node), so the check also fills that holder in.</remarks>
public static class BindingCheck
{
    private const BindingFlags Members =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    /// <summary>
    /// A property binding: <paramref name="kind"/> is the member kind it needs, a value or a collection. Answers the
    /// member found, or null where only the running game can tell.
    /// </summary>
    public static PropertyInfo? Property(
        TemplateCheck check,
        string[] members,
        BindingParameters parameters,
        Type kind,
        bool fromParent = false
    )
    {
        var holder = HolderOf(check, members, parameters, fromParent);
        if (string.IsNullOrEmpty(parameters.Target))
            throw check.Fail("The binding names no property.", Known(holder.ModelType, null), members);
        if (!IsCheckable(holder.ModelType))
            return null;
        var found = CandidatesOf(holder.ModelType)
            .Select(t => FindProperty(t, parameters.Target))
            .FirstOrDefault(p => p is not null);
        if (found is null)
            throw check.Fail(
                $"{holder.ModelType.Name} has no bindable property '{parameters.Target}'.",
                Known(holder.ModelType, parameters.Target),
                members
            );
        if (!kind.IsAssignableFrom(found.PropertyType) && !found.PropertyType.IsInterface)
            throw check.Fail(
                $"{holder.ModelType.Name}.{parameters.Target} is a {found.PropertyType.Name}, which this view cannot bind.",
                kind == typeof(IValueProperty) ? "bind a Property<T>" : "bind a ViewModelList<T>",
                members
            );
        return found;
    }

    /// <summary>A method binding: the view model's type must mark a method of that name and parameters bindable.</summary>
    public static void Method(TemplateCheck check, string[] members, BindingParameters parameters, Type[] arguments)
    {
        var holder = HolderOf(check, members, parameters, fromParent: false);
        if (string.IsNullOrEmpty(parameters.Target))
            throw check.Fail("The callback names no method.", KnownMethods(holder.ModelType, null), members);
        if (!IsCheckable(holder.ModelType))
            return;
        var methods = CandidatesOf(holder.ModelType).SelectMany(BindableMethods).ToList();
        var named = methods.Where(m => m.Name == parameters.Target).ToList();
        if (named.Count == 0)
            throw check.Fail(
                $"{holder.ModelType.Name} has no [BindableMethod] '{parameters.Target}'.",
                KnownMethods(holder.ModelType, parameters.Target),
                members
            );
        if (!named.Any(m => m.GetParameters().Select(p => p.ParameterType).SequenceEqual(arguments)))
            throw check.Fail(
                $"{holder.ModelType.Name}.{parameters.Target} must take ({string.Join(", ", arguments.Select(a => a.Name))}).",
                "this callback passes exactly those arguments",
                members
            );
    }

    private static ViewModelHolderBase HolderOf(
        TemplateCheck check,
        string[] members,
        BindingParameters parameters,
        bool fromParent
    )
    {
        if (parameters.ModelHolderBase is { } holder)
            return holder;
        var start = fromParent ? check.Node.Parent : check.Node;
        for (var node = start; node is not null; node = node.Parent)
            foreach (var component in node.Components)
                if (component is ViewModelHolderBase found && !ReferenceEquals(found, check.Component))
                    return parameters.ModelHolderBase = found;
        throw check.Fail(
            $"No view-model holder on '{check.Node.Name}' or above it for '{parameters.Target}'.",
            "put a holder on the template's root, or name one: { holder: \"path:Class\", target: Name }",
            members
        );
    }

    // A holder typed to the bare marker could hold anything: only the running game can tell.
    private static bool IsCheckable(Type type) => type != typeof(IViewModel) && type != typeof(object);

    /// <summary>The type itself, and for an interface or an abstract class every concrete class loaded that implements it.</summary>
    private static IEnumerable<Type> CandidatesOf(Type type)
    {
        yield return type;
        if (!type.IsInterface && !type.IsAbstract)
            yield break;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        foreach (var t in SafeTypes(assembly))
            if (t is { IsAbstract: false, IsInterface: false } && type.IsAssignableFrom(t))
                yield return t;
    }

    private static Type[] SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>().ToArray();
        }
    }

    private static PropertyInfo? FindProperty(Type type, string name)
    {
        foreach (var p in BindableProperties(type))
            if (p.Name == name)
                return p;
        return null;
    }

    private static IEnumerable<PropertyInfo> BindableProperties(Type type)
    {
        var types = type.IsInterface ? type.GetInterfaces().Prepend(type) : Ancestry(type);
        foreach (var t in types)
        foreach (var p in t.GetProperties(Members | BindingFlags.DeclaredOnly))
            if (typeof(IProperty).IsAssignableFrom(p.PropertyType) && p.GetIndexParameters().Length == 0)
                yield return p;
    }

    private static IEnumerable<MethodInfo> BindableMethods(Type type) =>
        Ancestry(type)
            .SelectMany(t => t.GetMethods(Members | BindingFlags.DeclaredOnly))
            .Where(m => m.IsDefined(typeof(BindableMethodAttribute), inherit: true));

    private static IEnumerable<Type> Ancestry(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            yield return t;
    }

    private static string Known(Type type, string? near) =>
        Hint(BindableProperties(type).Select(p => p.Name), near, "bindable properties");

    private static string KnownMethods(Type type, string? near) =>
        Hint(BindableMethods(type).Select(m => m.Name), near, "bindable methods");

    private static string Hint(IEnumerable<string> names, string? near, string what)
    {
        var all = names.Distinct().ToList();
        if (all.Count == 0)
            return $"it has no {what}";
        var close = near is null
            ? []
            : all.Where(n =>
                    string.Equals(n, near.Trim(), StringComparison.OrdinalIgnoreCase)
                    || n.Contains(near.Trim(), StringComparison.OrdinalIgnoreCase)
                    || near.Contains(n, StringComparison.OrdinalIgnoreCase)
                    || Distance(n.ToLowerInvariant(), near.Trim().ToLowerInvariant()) <= 2
                )
                .ToList();
        return close.Count > 0
            ? "did you mean " + string.Join(", ", close) + "?"
            : $"its {what}: " + string.Join(", ", all.Take(12));
    }

    /// <summary>The number of single-letter edits between two names, for "did you mean".</summary>
    private static int Distance(string a, string b)
    {
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
