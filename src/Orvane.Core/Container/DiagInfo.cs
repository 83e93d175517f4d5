namespace Orvane.Core;

/// <summary>The record of one binding call, with the stack it was made from.</summary>
/// <remarks>
/// The stack is kept as captured and put into words only when a report asks for it: a game makes hundreds of bindings
/// as it starts, and almost never reports them.
/// </remarks>
public sealed class DiagInfo(
    Type type,
    object? value,
    DiagBindingMode mode,
    BindingStack? stack,
    Func<string, bool> isContainerFrame
)
{
    private string? _full;
    private string? _relevant;

    public Type Type { get; } = type;

    public object? Value { get; } = value;

    public DiagBindingMode Mode { get; } = mode;

    /// <summary>The stack the binding was made from; where stacks are not recorded, a line that says so.</summary>
    public string StackTraceFull => _full ??= stack?.ToString() ?? NotRecorded;

    public const string NotRecorded = "(where it was bound is recorded in a developer's run only)";

    /// <summary>The first frame outside the container: the line that asked for the binding.</summary>
    public string StackTraceMostRelevantLine =>
        _relevant ??= (StackTraceFull.Split('\n').FirstOrDefault(l => !isContainerFrame(l)) ?? "").TrimEnd('\r');
}
