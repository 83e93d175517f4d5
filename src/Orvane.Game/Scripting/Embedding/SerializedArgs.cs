/*
 * Carries a runner's stored argument values over to a freshly loaded function. TRELKEmbrace calls
 * ApplyTo once it has loaded a module: stored values are looked up among the parameters and
 * imported into the holders found, then the four lists are refilled from those holders. In the
 * editor the lookup weighs type, position and name and logs what it supposes; elsewhere position
 * alone decides. Afterwards the lists and the function share the same holder objects, so a change
 * made through one shows in the other.
 */
using Orvane.Core;

namespace Orvane.Game.Scripting.Embedding;

/// <summary>
/// The argument values a scene keeps for its runner's function, one list per kind. On each module load they are
/// matched to the function's current parameters and then rebuilt from them, so they follow renames and reorders.
/// </summary>
[Serializable]
public sealed class SerializedArgs
{
    private static readonly MergeTaggedLogger _log = new("TRELKEmbrace Serializer", true);

    /// <summary>Numeric values; also the integer and boolean ones.</summary>
    public List<NumericArg> NumericArgs = [];

    public List<StringArg> StringArgs = [];

    public List<EnumArg> EnumArgs = [];

    public List<EngineObjectArg> EngineObjectArgs = [];

    public void ApplyTo(TRELKFuncInfo function)
    {
        // The imports must come before SaveFrom, which replaces the lists; saving first would lose
        // the stored values.
        TryApplyFrom(function, NumericArgs);
        TryApplyFrom(function, StringArgs);
        TryApplyFrom(function, EnumArgs);
        TryApplyFrom(function, EngineObjectArgs);
        SaveFrom(function);
    }

    public void TryApplyFrom<T>(TRELKFuncInfo function, List<T> list)
        where T : SerializedArg
    {
        // A value without a matching parameter is skipped here and is gone from the lists after
        // SaveFrom.
        foreach (var stored in list)
            LookupArg(function, stored.Ref)?.AssignedArg.Import(stored);
    }

    public void SaveFrom(TRELKFuncInfo? function)
    {
        if (function is null)
            return;
        NumericArgs = [];
        StringArgs = [];
        EnumArgs = [];
        EngineObjectArgs = [];
        // A holder of any other kind goes into no list, so its value is not kept.
        foreach (var arg in function.Args)
            switch (arg.AssignedArg)
            {
                case NumericArg numeric:
                    NumericArgs.Add(numeric);
                    break;
                case StringArg text:
                    StringArgs.Add(text);
                    break;
                case EnumArg enumeration:
                    EnumArgs.Add(enumeration);
                    break;
                case EngineObjectArg reference:
                    EngineObjectArgs.Add(reference);
                    break;
            }
    }

    /// <summary>The parameter a stored value belongs to: by position in the game, by type and name while authoring.</summary>
    public static TRELKFuncArgInfo? LookupArg(TRELKFuncInfo function, ArgRef stored) =>
        Platform.IsEditor() ? LookupArgFull(function, stored) : LookupArgByIndex(function, stored);

    public static TRELKFuncArgInfo? LookupArgByIndex(TRELKFuncInfo function, ArgRef stored)
    {
        // A negative position throws, while one past the end gives null: position 2 fails to match
        // in a function with two parameters.
        if (stored.PositionIndex < 0)
            throw new ArgumentOutOfRangeException(nameof(stored), $"argument position {stored.PositionIndex}");
        return stored.PositionIndex < function.Args.Count ? function.Args[stored.PositionIndex] : null;
    }

    public static TRELKFuncArgInfo? LookupArgFull(TRELKFuncInfo function, ArgRef stored)
    {
        var type = stored.NativeType;
        var args = function.Args;
        var atPosition =
            stored.PositionIndex >= 0 && stored.PositionIndex < args.Count ? args[stored.PositionIndex] : null;
        if (type is null)
            return Untyped(atPosition, stored);
        // Type and position together win over the name, so the name scan below runs only when this
        // parameter refuses the type.
        if (atPosition is not null && Accepts(atPosition, type))
        {
            if (atPosition.Name != stored.Name)
                _log.Warn(
                    $"Supposing the arg '{atPosition}' was renamed from '{stored.Name}' because type & order march"
                );
            return atPosition;
        }
        // For example, a double stored as 'speed' at position 0 meets the parameters (string
        // title, double speed): position 0 refuses it and the scan returns index 1.
        for (var i = 0; i < args.Count; i++)
            if (Accepts(args[i], type) && args[i].Name == stored.Name)
            {
                _log.Warn(
                    $"Supposing the arg '{args[i]}' position changed '{stored.PositionIndex}' -> '{i}' because type & name match"
                );
                return args[i];
            }
        _log.Error(
            "Failed to find a matching arg for '"
                + stored.Name
                + "'(type "
                + type.Name
                + "), serialized value will be ignored!"
        );
        return null;
    }

    private static TRELKFuncArgInfo? Untyped(TRELKFuncArgInfo? atPosition, ArgRef stored)
    {
        _log.Warn($"Cannot resolve the stored type '{stored.nativeTypeName}' of the arg '{stored.Name}'");
        // With no type to compare, position and name must both agree.
        if (atPosition is null || atPosition.Name != stored.Name)
            return null;
        _log.Warn($"Will still use serialized value for '{atPosition}' because order & name match");
        return atPosition;
    }

    /// <summary>
    /// The stored type may be the parameter's own or a derived one; an int does not fit a double
    /// parameter.
    /// </summary>
    private static bool Accepts(TRELKFuncArgInfo arg, Type stored) =>
        arg.NativeType is { } native && native.IsAssignableFrom(stored);
}
