namespace Orvane.Core;

/// <summary>The record of one binding call, with the stack it was made from.</summary>
public sealed record DiagInfo(
    Type Type,
    object? Value,
    DiagBindingMode Mode,
    string StackTraceFull,
    string StackTraceMostRelevantLine
);
