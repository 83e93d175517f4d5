/*
 * Finds the marked fields of a type once, in the constructor, and then fills them on any number of
 * objects of that type. Each call clears the shared argument map and missing list, maps the
 * arguments to field types, sets what it can resolve, and reports the unresolved required fields
 * together at the end. Factory keeps one injector per concrete type, so the reflection search is
 * not repeated.
 */
using System.Reflection;
using System.Text;

namespace Orvane.Core;

/// <summary>Fills the fields marked for injection of one concrete type, nearest base's fields first.</summary>
public sealed class ReflectionInjector : IInjector
{
    private readonly Type _targetType;
    private readonly InjectionInfo[] _injectableFields;
    private readonly List<Type> _missingDependencies = [];
    private readonly Dictionary<Type, object> _typeToArg = new();
    private readonly StringBuilder _errorStringBuilder = new();

    public ReflectionInjector(Type targetType)
    {
        _targetType = targetType;
        _injectableFields = GetInjectableFields(targetType);
    }

    public void Inject(object target, IFactory dependencies, IReadOnlyList<object> args)
    {
        // An exact match, not assignability: a derived object could have marked fields of its own
        // that this list lacks.
        if (target.GetType() != _targetType)
            throw new InvalidOperationException("Injectable object is not target type");
        _missingDependencies.Clear();
        _typeToArg.Clear();
        MapArgs(args);
        InjectFields(target, dependencies);
        ValidateInjection(target, dependencies);
    }

    public static InjectionInfo[] GetInjectableFields(Type type)
    {
        var result = new List<InjectionInfo>();
        // For C deriving from B deriving from A, the order is B's fields, then A's, then C's.
        for (
            var baseType = type.BaseType;
            baseType is not null && baseType != typeof(object);
            baseType = baseType.BaseType
        )
            result.AddRange(DeclaredInjectableFields(baseType));
        result.AddRange(DeclaredInjectableFields(type));
        return result.ToArray();
    }

    private static IEnumerable<InjectionInfo> DeclaredInjectableFields(Type type)
    {
        // Reflection does not return a base's private fields for a derived type, so each level is
        // read by itself; DeclaredOnly keeps inherited fields from appearing twice.
        const BindingFlags flags =
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var field in type.GetFields(flags))
        {
            // Also matches the optional mark, which derives from this one; the mark is kept so
            // that the two can be told apart later.
            if (field.GetCustomAttribute<InjectAttribute>(false) is { } mark)
                yield return new InjectionInfo(field, mark);
        }
    }

    private void MapArgs(IReadOnlyList<object> args)
    {
        foreach (var arg in args)
        {
            foreach (var info in _injectableFields)
            {
                if (info.Field.FieldType.IsInstanceOfType(arg))
                    _typeToArg[info.Field.FieldType] = arg;
            }
        }
    }

    // The container's instances win over explicit arguments here, unlike in constructor injection.
    private void InjectFields(object target, IFactory dependencies)
    {
        foreach (var info in _injectableFields)
        {
            var type = info.Field.FieldType;
            var value = dependencies.Find(type) ?? _typeToArg.GetValueOrDefault(type);
            // HasCreator is asked first because Get is a fatal error for an unbound key without a
            // creator, even when the field is optional.
            if (value is null && dependencies.HasCreator(type))
                value = dependencies.Get(type);
            if (value is not null)
                info.Field.SetValue(target, value);
            else if (info.Attribute is not InjectOptionalAttribute)
                _missingDependencies.Add(type);
        }
    }

    private void ValidateInjection(object target, IFactory dependencies)
    {
        if (_missingDependencies.Count == 0)
            return;
        _errorStringBuilder.Clear();
        foreach (var type in _missingDependencies)
            _errorStringBuilder.Append(type.FullName).Append('\n');
        dependencies.FatalError($"The following dependencies were not resolved for '{target}':\n{_errorStringBuilder}");
    }
}
