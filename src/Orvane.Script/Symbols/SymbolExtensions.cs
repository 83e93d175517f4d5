/*
 * Answers by matching the symbol's kind and testing its own static flag; null and other kinds give
 * false.
 */
namespace Orvane.Script;

/// <summary>Small questions asked of any symbol.</summary>
public static class SymbolExtensions
{
    public static bool IsStatic(Symbol? symb) =>
        symb switch
        {
            FuncSymbol fs => (fs.attribs & FuncAttrib.Static) != 0,
            FieldSymbol fld => (fld._attribs & FieldAttrib.Static) != 0,
            _ => false,
        };
}
