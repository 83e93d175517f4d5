namespace Orvane.Engine;

/// <summary>What a component's template check may look at, and the way it reports a fault at the line of a field.</summary>
public sealed class TemplateCheck
{
    private readonly TemplateComponent _written;

    internal TemplateCheck(Component component, TemplateComponent written)
    {
        Component = component;
        _written = written;
    }

    public Component Component { get; }

    public Node Node => Component.Node;

    /// <summary>
    /// A fault in a member's value, reported at the line where the template wrote one of the members named (its own
    /// names or aliases), or else at the component's line.
    /// </summary>
    public TemplateException Fail(string problem, string? hint, params string[] members) =>
        ValueOf(members) is { } value
            ? value.Error(problem, hint)
            : new TemplateException(_written.File, _written.Line, problem, hint);

    private TemplateValue? ValueOf(string[] members)
    {
        foreach (var (name, value) in _written.Fields)
        {
            var own = MemberAccess.Find(Component.GetType(), name)?.Name;
            if (members.Contains(name) || own is not null && members.Contains(own))
                return value;
        }
        return null;
    }
}
