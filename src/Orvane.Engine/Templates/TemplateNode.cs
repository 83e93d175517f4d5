namespace Orvane.Engine;

/// <summary>One component of a template node: its class name and the fields it sets, in order.</summary>
public sealed class TemplateComponent
{
    public string Type { get; set; } = "";

    public string File { get; set; } = "";

    public int Line { get; set; }

    public List<KeyValuePair<string, TemplateValue>> Fields { get; set; } = [];

    public TemplateValue? Field(string name) => Fields.Find(f => f.Key == name).Value;

    public void SetField(string name, TemplateValue value)
    {
        var i = Fields.FindIndex(f => f.Key == name);
        if (i >= 0)
            Fields[i] = new(name, value);
        else
            Fields.Add(new(name, value));
    }
}

/// <summary>One node of an expanded template: name, flags, placement, components and children.</summary>
/// <remarks>Placement values (position, rotation, scale) stay as written until the builder converts them.</remarks>
public sealed class TemplateNode
{
    public string Name { get; set; } = "Node";

    public bool Active { get; set; } = true;

    public string? Layer { get; set; }

    public TemplateValue? Position { get; set; }

    public TemplateValue? Rotation { get; set; }

    public TemplateValue? Scale { get; set; }

    public string File { get; set; } = "";

    public int Line { get; set; }

    /// <summary>The scopes this node is the root of: its own template and each nested use that begins here.</summary>
    public List<int> ScopeRoots { get; set; } = [];

    public List<TemplateComponent> Components { get; set; } = [];

    public List<TemplateNode> Children { get; set; } = [];

    /// <summary>Finds a node by a "a/b" path below this one; "" or "." is this node.</summary>
    public TemplateNode? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".")
                continue;
            node = node.Children.Find(c => c.Name == part);
            if (node is null)
                return null;
        }
        return node;
    }

    public TemplateComponent? Component(string type) => Components.Find(c => c.Type == type);

    /// <summary>A deep copy; scope ids pass through <paramref name="scopes"/>.</summary>
    public TemplateNode Copy(IReadOnlyDictionary<int, int> scopes) =>
        new()
        {
            Name = Name,
            Active = Active,
            Layer = Layer,
            Position = Position?.Copy(scopes),
            Rotation = Rotation?.Copy(scopes),
            Scale = Scale?.Copy(scopes),
            File = File,
            Line = Line,
            ScopeRoots = ScopeRoots.ConvertAll(r => scopes.TryGetValue(r, out var s) ? s : r),
            Components = Components.ConvertAll(c => new TemplateComponent
            {
                Type = c.Type,
                File = c.File,
                Line = c.Line,
                Fields = c.Fields.ConvertAll(f => new KeyValuePair<string, TemplateValue>(f.Key, f.Value.Copy(scopes))),
            }),
            Children = Children.ConvertAll(c => c.Copy(scopes)),
        };

    /// <summary>Every scope id used in this subtree, by nodes or by values.</summary>
    public void CollectScopes(HashSet<int> scopes)
    {
        scopes.UnionWith(ScopeRoots);
        foreach (var c in Components)
        foreach (var f in c.Fields)
            Collect(f.Value, scopes);
        foreach (var child in Children)
            child.CollectScopes(scopes);
    }

    private static void Collect(TemplateValue v, HashSet<int> scopes)
    {
        scopes.Add(v.Scope);
        foreach (var i in v.Items)
            Collect(i, scopes);
        foreach (var e in v.Entries)
            Collect(e.Value, scopes);
    }
}
