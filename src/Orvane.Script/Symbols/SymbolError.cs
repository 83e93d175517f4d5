namespace Orvane.Script;

/// <summary>An error about one symbol.</summary>
public sealed class SymbolError(Symbol symbol, string text) : Exception(ErrorUtils.MakeMessage(symbol, text))
{
    public readonly Symbol symbol = symbol;
    public readonly string text = text;
}
