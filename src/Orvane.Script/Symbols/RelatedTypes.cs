namespace Orvane.Script;

/// <summary>Limits of the walk over a type's ancestors.</summary>
static class RelatedTypes
{
    // Deeper than any sound hierarchy; a damaged module with an inheritance cycle stops here.
    public const int MaxDepth = 256;
}
