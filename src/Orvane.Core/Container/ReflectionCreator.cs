/*
 * Turns constructor parameters into values and invokes the constructor with them. A creator bound
 * to a key enters through Make and resolves from the container alone; Factory.Make builds a
 * creator for the call and enters through MakeWithArgs, whose arguments take precedence. Both
 * paths look the constructor up once and keep it. Resolving a parameter may call back into the
 * container and so into other creators, which makes construction recursive.
 */
using System.Reflection;

namespace Orvane.Core;

/// <summary>Builds objects of one type by constructor injection from the container and explicit arguments.</summary>
public sealed class ReflectionCreator : ICreator
{
    private const int MaxConstructorDepth = 255;

    private readonly Type _type;
    private readonly bool _newWarning;
    private ConstructorInfo? _constructor;
    private ParameterInfo[] _parameters = [];
    private Dictionary<Type, object>? _type2Object;
    private bool _triedFindConstructor;
    private int _constructorDepth;

    public ReflectionCreator(Type type, bool newWarning)
    {
        _type = type;
        _newWarning = newWarning;
    }

    public object? Make(IFactory factory) => InvokeConstructor(factory);

    public object MakeWithArgs(IFactory factory, object[] args)
    {
        // Must come first: mapping compares the arguments with the parameters, and that array is
        // empty until the constructor is found.
        EnsureConstructor();
        MapArgs(args);
        try
        {
            return InvokeConstructor(factory);
        }
        finally
        {
            _type2Object!.Clear();
        }
    }

    public void EnsureConstructor()
    {
        if (!_triedFindConstructor)
            FindConstructor();
    }

    public object InvokeConstructor(IFactory factory)
    {
        EnsureConstructor();
        // The container stores an object only after its creator returns, so two bound types that
        // need each other keep re-entering the same creators. The depth is counted per creator:
        // 255 nested entries pass and the next one throws.
        if (_constructorDepth >= MaxConstructorDepth)
            throw new InvalidOperationException(
                $"Reflection creator reached max recursion depth {_constructorDepth} when invoking constructor {_constructor}. Does the factory have cyclic dependencies?"
            );
        _constructorDepth++;
        try
        {
            var values = new object?[_parameters.Length];
            for (var i = 0; i < _parameters.Length; i++)
                values[i] = Resolve(factory, _parameters[i]);
            return _constructor!.Invoke(BindingFlags.DoNotWrapExceptions, null, values, null);
        }
        finally
        {
            _constructorDepth--;
        }
    }

    public override string ToString() => $"{nameof(ReflectionCreator)}({_type})";

    private void FindConstructor()
    {
        var constructors = _type.GetConstructors(BindingFlags.Public | BindingFlags.Instance);
        // A sole public constructor needs no mark; otherwise the first marked one is taken, and
        // null means there was none.
        _constructor =
            constructors.Length == 1
                ? constructors[0]
                : constructors.FirstOrDefault(c => c.IsDefined(typeof(FactoryAttribute), false));
        Error.Assert(_constructor is not null, "Add constructor with FactoryAttribute for {0}!", _type);
        _parameters = _constructor!.GetParameters();
        _triedFindConstructor = true;
    }

    private void MapArgs(object[] args)
    {
        _type2Object ??= new Dictionary<Type, object>();
        _type2Object.Clear();
        foreach (var arg in args)
        {
            foreach (var parameter in _parameters)
            {
                // Keyed by parameter type, not by the argument's own type, so one argument can
                // serve both an interface and a class parameter. When two arguments fit the same
                // type, the later one wins.
                if (parameter.ParameterType.IsInstanceOfType(arg))
                    _type2Object[parameter.ParameterType] = arg;
            }
        }
    }

    private object? Resolve(IFactory factory, ParameterInfo parameter)
    {
        var type = parameter.ParameterType;
        if (_type2Object is not null && _type2Object.TryGetValue(type, out var explicitArg))
            return explicitArg;
        var existing = factory.Find(type, out var found);
        // A key bound to null counts as found, so null is passed on without reaching the assertion
        // below.
        if (found)
            return existing;
        // Get caches what it makes and fails when no creator is bound; a concrete class without a
        // creator is built fresh for this parameter and not stored.
        var made =
            type.IsInterface || type.IsAbstract || factory.HasCreator(type)
                ? factory.Get(type)
                : MakeNew(factory, parameter);
        Error.Assert(
            made is not null,
            "Reflection constructor failed to resolve '{0}' for '{1}'",
            parameter.Name,
            _type
        );
        return made;
    }

    private object? MakeNew(IFactory factory, ParameterInfo parameter)
    {
        if (_newWarning && !parameter.IsDefined(typeof(FactoryAllowNew), false))
            Log.Error(
                "ATTENTION: ReflectionCreator '"
                    + _type.Name
                    + "' call make for '"
                    + parameter.ParameterType.Name
                    + " "
                    + parameter.Name
                    + "'! If is OK, use FactoryAllowNew attribute for this."
            );
        return factory.Make(parameter.ParameterType);
    }
}
