/*
 * Resolves names for bindings through one shared instance, which maps each view-model type to a
 * property provider and a method provider. Scanning assemblies fills both providers by reflection
 * at creation, while a generated table only stores names and leaves the reflection to the first
 * lookup on each provider. FindProperty then reads the live property object from the given model,
 * and GetMethodInfo returns the method for the caller to invoke. The creation call must come
 * before the first read of Instance, which otherwise builds a scanning registry itself.
 */
using System.Reflection;

namespace Orvane.UIKit.Mvvm;

/// <summary>
/// The process-wide registry that turns a member name into a view model's bindable property or method, from the
/// generated table or, when none was handed over, by scanning code modules.
/// </summary>
public sealed class ViewModelService
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static ViewModelService? _instance;

    private readonly Dictionary<Type, IViewModelProperties> _properties = new();
    private readonly Dictionary<Type, IViewModelMethods> _methods = new();

    public static ViewModelService Instance
    {
        get
        {
            // Does nothing when an instance exists; otherwise scans only the assembly that
            // declares IViewModel.
            Create();
            return _instance!;
        }
    }

    public static bool Exists => _instance is not null;

    public static void Create() => Create([typeof(IViewModel).Assembly]);

    /// <summary>
    /// The first creation wins: while an instance exists, later calls to any creation method keep
    /// it and ignore their arguments.
    /// </summary>
    public static void Create(Assembly[] viewModelAssemblies) =>
        _instance ??= new ViewModelService(viewModelAssemblies);

    public static void CreateWithLazyInit(IReadOnlyDictionary<Type, ViewModelLazyInitInfo> info) =>
        _instance ??= new ViewModelService(info);

    /// <summary>
    /// Drops the registry with its resolved members, so the next creation call may choose a
    /// different source.
    /// </summary>
    public static void Shutdown() => _instance = null;

    private ViewModelService(Assembly[] assemblies)
    {
        // Interfaces and abstract classes pass the test and are registered too, but no model has
        // one as its runtime type.
        foreach (var assembly in assemblies)
        foreach (var type in assembly.GetTypes())
            if (typeof(IViewModel).IsAssignableFrom(type))
                AddViewModel(type);
    }

    private ViewModelService(IReadOnlyDictionary<Type, ViewModelLazyInitInfo> info)
    {
        foreach (var (type, entry) in info)
            AddViewModelWithLazyInit(type, entry);
    }

    public IProperty? FindProperty(IViewModel? model, string propertyName)
    {
        // The lookup takes the exact runtime type and does not fall back to a base class, so a
        // derived view model needs its own entry.
        if (model is null || !_properties.TryGetValue(model.GetType(), out var provider))
            return null;
        var descriptor = provider.GetPropertyInfo(propertyName);
        // Names from the table are not checked for their property type, so the cast turns a value
        // that is no IProperty into null, the same answer as for an unknown name.
        return descriptor?.GetValue(model) as IProperty;
    }

    public MethodInfo? GetMethodInfo(IViewModel? model, string methodName)
    {
        if (model is null || !_methods.TryGetValue(model.GetType(), out var provider))
            return null;
        return provider.GetMethodInfo(methodName);
    }

    private void AddViewModel(Type type)
    {
        _properties.Add(type, new ViewModelProperties(type));
        _methods.Add(type, new ViewModelMethods(type));
    }

    private void AddViewModelWithLazyInit(Type type, ViewModelLazyInitInfo info)
    {
        _properties.Add(type, new LazyViewModelProperties(type, info.BindablePropertiesNames));
        _methods.Add(type, new LazyViewModelMethods(type, info.BindableMethods));
    }

    /// <summary>Instance properties a class can reach: its own of any access, and its bases' non-private ones.</summary>
    private static IEnumerable<PropertyInfo> ReachableProperties(Type type)
    {
        // Walks from the class up to its bases, one level at a time, so that access can be judged
        // per level. A base property counts only if it has a non-private getter. With B deriving
        // from A, a private Score of B and a protected Title of A are returned in that order,
        // while a private property of A is skipped.
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var p in t.GetProperties(InstanceMembers | BindingFlags.DeclaredOnly))
                if (t == type || p.GetMethod is { IsPrivate: false })
                    yield return p;
    }

    private static IEnumerable<MethodInfo> ReachableMethods(Type type)
    {
        // The most derived methods come first, an order the scanned lookup by name relies on. An
        // override and its base method are both returned.
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var m in t.GetMethods(InstanceMembers | BindingFlags.DeclaredOnly))
                if (t == type || !m.IsPrivate)
                    yield return m;
    }

    private interface IViewModelProperties
    {
        PropertyInfo? GetPropertyInfo(string propertyName);
    }

    private interface IViewModelMethods
    {
        MethodInfo? GetMethodInfo(string methodName);
    }

    private sealed class ViewModelProperties : IViewModelProperties
    {
        private readonly Dictionary<string, PropertyInfo> _properties = new(StringComparer.Ordinal);

        public ViewModelProperties(Type type)
        {
            // Indexers are left out because they can't be read by name alone. Names must be unique
            // along the base chain: Add throws on a second property of the same name, and
            // registration fails with it.
            foreach (var property in ReachableProperties(type))
                if (
                    typeof(IProperty).IsAssignableFrom(property.PropertyType)
                    && property.GetIndexParameters().Length == 0
                )
                    _properties.Add(property.Name, property);
        }

        public PropertyInfo? GetPropertyInfo(string propertyName) => _properties.GetValueOrDefault(propertyName);
    }

    private sealed class ViewModelMethods(Type type) : IViewModelMethods
    {
        /// <summary>
        /// Asking for inherited attributes lets an override count as bindable when only its base
        /// method is marked.
        /// </summary>
        private readonly List<MethodInfo> _methods = ReachableMethods(type)
            .Where(m => m.GetCustomAttribute<BindableMethodAttribute>(inherit: true) is not null)
            .ToList();

        /// <summary>
        /// Parameters play no part here: among methods sharing a name the first one wins, so an
        /// override is found before its base method.
        /// </summary>
        public MethodInfo? GetMethodInfo(string methodName) =>
            _methods.FirstOrDefault(m => string.Equals(m.Name, methodName, StringComparison.Ordinal));
    }

    private sealed class LazyViewModelProperties(Type type, List<string> propertyNames) : IViewModelProperties
    {
        /// <summary>
        /// Null until the first lookup, which resolves all listed names at once.
        /// </summary>
        private Dictionary<string, PropertyInfo?>? _properties;

        public PropertyInfo? GetPropertyInfo(string propertyName)
        {
            if (_properties is null)
                Resolve();
            return _properties!.GetValueOrDefault(propertyName);
        }

        private void Resolve()
        {
            _properties = new Dictionary<string, PropertyInfo?>(StringComparer.Ordinal);
            foreach (var name in propertyNames)
            {
                // A name found at two levels, such as an override and its base property, is
                // refused instead of choosing one.
                var matches = ReachableProperties(type).Where(p => p.Name == name).ToList();
                if (matches.Count > 1)
                    throw new AmbiguousMatchException($"{type.FullName}.{name}");
                // A listed name without a match is stored as null, so looking it up gives the same
                // result as an unlisted name.
                _properties.Add(name, matches.FirstOrDefault());
            }
        }
    }

    private sealed class LazyViewModelMethods(Type type, List<ViewModelLazyInitInfo.MethodRef> methodNames)
        : IViewModelMethods
    {
        private Dictionary<string, MethodInfo?>? _methods;

        public MethodInfo? GetMethodInfo(string methodName)
        {
            if (_methods is null)
                Resolve();
            return _methods!.GetValueOrDefault(methodName);
        }

        private void Resolve()
        {
            _methods = new Dictionary<string, MethodInfo?>(StringComparer.Ordinal);
            foreach (var reference in methodNames)
            {
                try
                {
                    // Types must match exactly and in order: a reference to Buy with one int finds
                    // Buy(int), but neither Buy(long) nor Buy().
                    var matches = ReachableMethods(type)
                        .Where(m =>
                            !m.IsGenericMethodDefinition
                            && m.Name == reference.MethodName
                            && m.GetParameters().Select(p => p.ParameterType).SequenceEqual(reference.ArgTypes)
                        )
                        .ToList();
                    if (matches.Count > 1)
                        throw new AmbiguousMatchException(reference.MethodName);
                    // The key is the name alone, so each method name may be listed once per type;
                    // a second overload makes Add throw.
                    _methods.Add(reference.MethodName, matches.FirstOrDefault());
                }
                catch (Exception e)
                {
                    // Wraps the failure to name the view model, method and argument count, keeping
                    // the cause as the inner exception.
                    throw new InvalidOperationException(
                        $"Error resolving MVVM bindable method '{type.FullName}.{reference.MethodName}({reference.ArgTypes.Length} args)' ",
                        e
                    );
                }
            }
        }
    }
}
