/*
 * Maps the numeric class id stored in a module to an object of the matching kind. Ids 1 to 6 yield
 * the built-in types from static members of Types, while the other known ids yield a new, still
 * empty object for the reader to fill.
 */
namespace Orvane.Script.Marshal;

/// <summary>Makes the empty symbol or type of each stored class id while a module is read.</summary>
public sealed class SymbolFactory(Types types, INamedResolver resolver) : IFactory
{
    public readonly Types types = types;
    public readonly INamedResolver resolver = resolver;

    /// <summary>
    /// Ids 10 and 24 both make an array type. An id with no case, such as 7 or 23, gives null, so
    /// callers must handle that. The numbers are part of the stored format, and changing one would
    /// make existing modules load as the wrong kind.
    /// </summary>
    public IMarshallableGeneric? CreateById(uint id) =>
        id switch
        {
            1 => Types.Int,
            2 => Types.Bool,
            3 => Types.String,
            4 => Types.Float,
            5 => Types.Void,
            6 => Types.Any,
            8 => new VariableSymbol(),
            9 => new FieldSymbolScript(),
            10 or 24 => new GenericArrayTypeSymbol(),
            11 => new ClassSymbolScript(),
            12 => new EnumSymbolScript(),
            13 => new FuncSymbolScript(),
            14 => new FuncSignature(),
            15 => new EnumItemSymbol(),
            16 => new TupleType(),
            17 => new RefType(),
            18 => new InterfaceSymbolScript(),
            19 => new FuncArgSymbol(),
            20 => new Namespace(),
            21 => new GenericMapTypeSymbol(),
            22 => new GlobalVariableSymbol(),
            _ => null,
        };
}
