/*
 * Turns a template path into one expanded node tree, following every use of another template on
 * the way. Compile calls Load, which answers from a cache or reads the source and hands it to
 * Parse; Parse converts the YAML to TemplateValue objects, builds nodes with ParseNode, then reads
 * the parameters and styles that later uses may set. ParseNode and AddChildren call each other
 * down the tree, and a node with a use key goes back to Load and works on a copy of the result.
 * The cache, the list of paths being loaded and the scope counter are shared by all of this, so
 * one compiler keeps its scope ids distinct across templates.
 */
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Orvane.Engine;

/// <summary>Reads template YAML and expands nested templates, parameters, styles and overrides into one node tree.</summary>
/// <remarks>
/// A template file is a node: <c>name, active, layer, position, rotation, scale, rect, components, children</c>,
/// and at its top <c>params</c> (name to "node/path/Component.member" targets, or <c>{ slot: node/path }</c>) and
/// <c>styles</c> (name to a mapping of targets to values). A node with <c>use: other/template</c> copies that
/// template and may then set its parameters by name, <c>style</c>, <c>set</c> (targets to values), extra
/// components (merged into ones of the same class) and children (put in its <c>children</c> slot or its root).
/// </remarks>
public sealed class TemplateCompiler(Func<string, (string File, string Text)?> readSource)
{
    /// <summary>
    /// Keys with a fixed meaning on a node. ApplyUse skips parameters that share one of these
    /// names, because ParseNode has already handled the key; a parameter called children takes
    /// effect through SlotOf instead.
    /// </summary>
    private static readonly HashSet<string> NodeKeys =
    [
        "name",
        "active",
        "layer",
        "position",
        "rotation",
        "scale",
        "rect",
        "components",
        "children",
        "use",
        "style",
        "set",
    ];

    /// <summary>
    /// Finished templates by path. A use copies the cached tree through Instantiate, but Compile
    /// hands out the cached root itself, so a change to that root would show in later uses of the
    /// same path.
    /// </summary>
    private readonly Dictionary<string, Expanded> _done = [];
    /// <summary>
    /// Paths now being loaded, outermost first, which gives the cycle message its order.
    /// </summary>
    private readonly List<string> _loading = [];
    /// <summary>
    /// Next unused scope id. Each parsed file takes one, and each use takes a new one for every
    /// scope in the tree it copies.
    /// </summary>
    private int _nextScope;

    /// <summary>Compiles a template by path (as in <c>use:</c>, no extension).</summary>
    public CompiledTemplate Compile(string path)
    {
        var expanded = Load(path, null);
        return new CompiledTemplate(path, expanded.Root, expanded.Params.Keys.ToList());
    }

    private Expanded Load(string path, TemplateValue? usedAt)
    {
        if (_done.TryGetValue(path, out var done))
            return done;
        // This must come before the source is read, or a cycle would recurse without end. If a
        // uses b and b uses a, the list holds a and b when a is asked for again, and the message
        // reads a -> b -> a.
        if (_loading.Contains(path))
            throw Fault(usedAt, $"Template '{path}' uses itself: {string.Join(" -> ", _loading)} -> {path}.");
        var source = readSource(path)
            ?? throw Fault(usedAt, $"Unknown template '{path}'.", "check the path under content/ui");
        _loading.Add(path);
        try
        {
            var expanded = Parse(source.File, source.Text);
            _done[path] = expanded;
            return expanded;
        }
        finally
        {
            // Runs on failure too; a path left behind would make the next attempt at it look like
            // a cycle. A failed template is not cached, so that attempt reads the source again.
            _loading.Remove(path);
        }
    }

    private Expanded Parse(string file, string text)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            throw new TemplateException(file, (int)e.Start.Line, $"Not valid YAML: {e.Message}");
        }
        // Text with no YAML document is refused here, as is a root that is a list or scalar.
        // Documents after the first are ignored.
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new TemplateException(file, 1, "A template must be a mapping of node keys.");
        // Taken before ParseNode, which may load other templates and move the counter on.
        var scope = _nextScope++;
        var file_ = new FileContext(file, scope);
        var rootValue = Value(root, file_);
        var node = ParseNode(rootValue, file_, isTop: true, out var used);
        // Added only after ParseNode, so the file's own scope is the last of the root's
        // ScopeRoots, behind those copied from a template used at the root. ApplyUse finds a
        // template's own scope by that last place.
        node.ScopeRoots.Add(scope);
        var expanded = new Expanded(node);
        // Parameters and styles are checked against the expanded tree, so the tree has to be
        // complete first.
        ReadParams(rootValue, expanded, used);
        ReadStyles(rootValue, expanded);
        return expanded;
    }

    /// <summary>
    /// Builds a node in layers, later ones winning: the copied template, the node's own keys, rect,
    /// components, children, then style, parameters and set. The used template goes back to the
    /// caller, since Parse needs it to pass parameters on.
    /// </summary>
    private TemplateNode ParseNode(TemplateValue written, FileContext file, bool isTop, out Expanded? used)
    {
        if (written.Kind != TemplateValueKind.Mapping)
            throw written.Error("A node must be a mapping.", "for example { name: Title, components: [Text] }");
        used = null;
        TemplateNode node;
        if (written.Get("use") is { } use)
        {
            used = Load(use.Text, use);
            node = Instantiate(used);
            // The copied root takes the place of the use as its own, while the nodes below it keep
            // the file and line where they were written.
            node.File = file.Name;
            node.Line = written.Line;
        }
        else
            node = new TemplateNode { File = file.Name, Line = written.Line };
        foreach (var (key, value) in written.Entries)
        {
            // The or belongs to the pattern after is, so params and styles are both accepted only
            // at the top of a file.
            if (NodeKeys.Contains(key) || isTop && key is "params" or "styles")
                continue;
            if (used is null || !used.Params.ContainsKey(key))
                throw value.Error(
                    $"Unknown node key '{key}'.",
                    used is null
                        ? "a node takes " + string.Join(", ", NodeKeys)
                        : $"parameters: {string.Join(", ", used.Params.Keys)}"
                );
        }
        ApplyNodeKeys(node, written);
        if (written.Get("rect") is { } rect)
            ApplyRect(node, rect);
        // On a used template an entry adds fields to the first component of its class, if there is
        // one. On a plain node each entry makes a new component, even when a class is repeated.
        if (written.Get("components") is { } components)
            AddComponents(node, components, merge: used is not null);
        // Children go in before ApplyUse, so targets under set can reach them as well.
        if (written.Get("children") is { } children)
            AddChildren(SlotOf(node, used, "children", written), children, file);
        if (used is not null)
            ApplyUse(node, written, used, file);
        return node;
    }

    private static void ApplyNodeKeys(TemplateNode node, TemplateValue written)
    {
        // Without a written name, a copied root keeps the name its template gave it. If that is
        // still the default Node, it takes the last part of the path, so use: menu/button gives
        // button; a path with no slash is taken whole.
        if (written.Get("name") is { } name)
            node.Name = name.Text;
        else if (node.Line == written.Line && written.Get("use") is { } use)
            node.Name = node.Name == "Node" ? use.Text[(use.Text.LastIndexOf('/') + 1)..] : node.Name;
        if (written.Get("active") is { } active)
            node.Active = Bool(active);
        if (written.Get("layer") is { } layer)
            node.Layer = layer.Text;
        // A placement key that is not written leaves the copied template's value in force.
        node.Position = written.Get("position") ?? node.Position;
        node.Rotation = written.Get("rotation") ?? node.Rotation;
        node.Scale = written.Get("scale") ?? node.Scale;
    }

    private void ApplyUse(TemplateNode node, TemplateValue written, Expanded used, FileContext file)
    {
        // Several style names may be given, parted by spaces; where two set the same member, the
        // later name wins.
        if (written.Get("style") is { } style)
            foreach (var name in style.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!used.Styles.TryGetValue(name, out var overrides))
                    throw style.Error($"Unknown style '{name}'.", $"styles: {string.Join(", ", used.Styles.Keys)}");
                // Style values carry the scope of the used template's file, but this copy of the
                // tree has new ids. If the file's scope is 1 and became 5 in this copy, the map 1
                // to 5 makes the value belong with the nodes around it.
                foreach (var (target, value) in overrides.Entries)
                    Override(
                        node,
                        target,
                        value.Copy(new Dictionary<int, int> { [used.Root.ScopeRoots[^1]] = node.ScopeRoots[^1] }),
                        value
                    );
            }
        foreach (var (key, value) in written.Entries)
        {
            if (!used.Params.TryGetValue(key, out var param) || NodeKeys.Contains(key))
                continue;
            // A slot parameter's value is parsed as nodes of the using file. For the other kind,
            // one value is set at each target, uncopied, so it keeps the scope of the file that
            // wrote it.
            if (param.Slot is { } slot)
                AddChildren(FindSlot(node, slot, value), value, file);
            else
                foreach (var target in param.Targets)
                    Override(node, target, value, value);
        }
        // Applied last, so set wins over a style or parameter aimed at the same member.
        if (written.Get("set") is { } set)
            foreach (var (target, value) in set.Entries)
                Override(node, target, value, value);
    }

    /// <summary>
    /// Copies a cached tree and gives each scope in it a new id, so two uses of one template never
    /// share ids. With scopes 1 and 2 in the tree and the counter at 3, the copy uses 3 and 4 and
    /// the counter ends at 5.
    /// </summary>
    private TemplateNode Instantiate(Expanded used)
    {
        var scopes = new HashSet<int>();
        used.Root.CollectScopes(scopes);
        var map = scopes.ToDictionary(s => s, _ => _nextScope++);
        return used.Root.Copy(map);
    }

    /// <summary>
    /// Falls back to the node itself when nothing is used, or when the used template has no
    /// parameter of this name or has one that lists targets.
    /// </summary>
    private static TemplateNode SlotOf(TemplateNode node, Expanded? used, string param, TemplateValue at) =>
        used is not null && used.Params.TryGetValue(param, out var p) && p.Slot is { } slot
            ? FindSlot(node, slot, at)
            : node;

    private static TemplateNode FindSlot(TemplateNode node, string path, TemplateValue at) =>
        node.Find(path) ?? throw at.Error($"The slot '{path}' is not a node of the template.");

    private void AddChildren(TemplateNode parent, TemplateValue children, FileContext file)
    {
        // A single node may be written without a list. Anything else that is not a mapping is
        // refused by ParseNode.
        var items = children.Kind == TemplateValueKind.Sequence ? children.Items : [children];
        foreach (var child in items)
            parent.Children.Add(ParseNode(child, file, isTop: false, out _));
    }

    private static void AddComponents(TemplateNode node, TemplateValue components, bool merge)
    {
        // Accepts a list, a mapping of class names to fields, or one bare class name, and brings
        // all three to the same triple. The last item is the value whose line is used for faults
        // and for a new component.
        IEnumerable<(string Type, TemplateValue? Fields, TemplateValue At)> entries = components.Kind switch
        {
            TemplateValueKind.Sequence => components.Items.Select(ComponentEntry),
            TemplateValueKind.Mapping => components.Entries.Select(e => (e.Key, (TemplateValue?)e.Value, e.Value)),
            _ => [ComponentEntry(components)],
        };
        foreach (var (type, fields, at) in entries)
        {
            var component = merge ? node.Component(type) : null;
            if (component is null)
            {
                component = new TemplateComponent
                {
                    Type = type,
                    File = at.File,
                    Line = at.Line,
                };
                node.Components.Add(component);
            }
            // Each field replaces one of the same name and leaves the rest alone. A bare class
            // name or an explicit null sets no fields; a scalar or list is a fault.
            if (fields is { Kind: TemplateValueKind.Mapping })
                foreach (var (name, value) in fields.Entries)
                    component.SetField(name, value);
            else if (fields is { Kind: not TemplateValueKind.Null })
                throw at.Error($"The fields of {type} must be a mapping.");
        }
    }

    private static (string, TemplateValue?, TemplateValue) ComponentEntry(TemplateValue item) =>
        item.Kind switch
        {
            TemplateValueKind.Scalar => (item.Text, null, item),
            TemplateValueKind.Mapping when item.Entries.Count == 1 => (
                item.Entries[0].Key,
                item.Entries[0].Value,
                item
            ),
            _ => throw item.Error("A component is a class name, or a one-key mapping of class name to fields."),
        };

    private static void ApplyRect(TemplateNode node, TemplateValue rect)
    {
        var component = node.Component(nameof(RectTransform));
        if (component is null)
        {
            component = new TemplateComponent
            {
                Type = nameof(RectTransform),
                File = rect.File,
                Line = rect.Line,
            };
            // A new RectTransform goes ahead of the components already there.
            node.Components.Insert(0, component);
        }
        // Keys apply in written order, so the later of two that set the same field wins: stretch
        // then size keeps the size, while size then stretch puts sizeDelta back to 0.
        foreach (var (key, value) in rect.Entries)
        {
            switch (key)
            {
                case "anchor":
                    component.SetField("anchorMin", value);
                    component.SetField("anchorMax", value);
                    break;
                // The guard also checks the value, so text that is not a boolean fails here. A
                // false value falls to the next case and changes nothing, which means it does not
                // undo a stretch from a used template.
                case "stretch" when Bool(value):
                    var zero = TemplateValue.Scalar("0", value.File, value.Line, value.Scope);
                    component.SetField("anchorMin", zero);
                    component.SetField("anchorMax", TemplateValue.Scalar("1", value.File, value.Line, value.Scope));
                    component.SetField("sizeDelta", zero);
                    component.SetField("anchoredPosition", zero);
                    break;
                case "stretch":
                    break;
                case "position":
                    component.SetField("anchoredPosition", value);
                    break;
                case "size":
                    component.SetField("sizeDelta", value);
                    break;
                default:
                    // Other keys are taken as RectTransform field names and are not checked here.
                    component.SetField(key, value);
                    break;
            }
        }
    }

    /// <summary>Sets "node/path/Component.member[.member]" inside a used template to a value.</summary>
    private static void Override(TemplateNode root, string target, TemplateValue value, TemplateValue at)
    {
        // For panel/title/Text.color.a the path is panel/title, the class is Text and the members
        // are color and a. With no slash the path is empty, which Find takes as the root.
        var slash = target.LastIndexOf('/');
        var path = slash < 0 ? "" : target[..slash];
        var rest = target[(slash + 1)..];
        var dot = rest.IndexOf('.');
        // Covers both a missing dot (-1) and a missing class name (0).
        if (dot <= 0)
            throw at.Error($"Target '{target}' must read node/path/Component.member.");
        var node = root.Find(path) ?? throw at.Error($"Target '{target}': no node '{path}' in the template.");
        var type = rest[..dot];
        // A target can only change a component that exists; unlike components, it never adds one.
        var component = node.Component(type) ?? throw at.Error($"Target '{target}': node '{node.Name}' has no {type}.");
        var members = rest[(dot + 1)..].Split('.');
        if (members.Length == 1)
        {
            component.SetField(members[0], value);
            return;
        }
        var holder = component.Field(members[0]);
        // A missing or non-mapping field is replaced by an empty mapping, so a scalar written
        // there before is lost. The new mapping takes the override's file and line.
        if (holder is not { Kind: TemplateValueKind.Mapping })
        {
            holder = new TemplateValue
            {
                Kind = TemplateValueKind.Mapping,
                File = value.File,
                Line = value.Line,
                Scope = value.Scope,
            };
            component.SetField(members[0], holder);
        }
        // Walks the members between the first and the last, making mappings as needed. With a.b.c
        // it runs once, for b; with a.b it does not run.
        for (var i = 1; i < members.Length - 1; i++)
        {
            var inner = holder.Get(members[i]);
            if (inner is not { Kind: TemplateValueKind.Mapping })
            {
                inner = new TemplateValue
                {
                    Kind = TemplateValueKind.Mapping,
                    File = value.File,
                    Line = value.Line,
                    Scope = value.Scope,
                };
                holder.Set(members[i], inner);
            }
            holder = inner;
        }
        holder.Set(members[^1], value);
    }

    /// <summary>
    /// Passed-on targets still resolve because the used template's root, copied, is this template's
    /// root. Declared parameters are read afterwards and replace passed-on ones of the same name.
    /// </summary>
    private static void ReadParams(TemplateValue written, Expanded expanded, Expanded? used)
    {
        // A template that uses another passes on the parameters it does not set.
        if (used is not null)
            foreach (var (name, param) in used.Params)
                if (written.Get(name) is null)
                    expanded.Params[name] = param;
        if (written.Get("params") is not { } declared)
            return;
        foreach (var (name, value) in declared.Entries)
        {
            Param param = value.Kind switch
            {
                TemplateValueKind.Scalar => new([value.Text], null),
                TemplateValueKind.Sequence => new(value.Items.Select(i => i.Text).ToList(), null),
                TemplateValueKind.Mapping when value.Get("slot") is { } slot => new([], slot.Text),
                _ => throw value.Error($"Parameter '{name}' must name targets or a slot."),
            };
            // A trial run on a throwaway copy: a wrong node or component fails when the template
            // is loaded, at the parameter's line, and the real tree stays as it was. Member names
            // are not checked.
            foreach (var target in param.Targets)
                Override(expanded.Root.Copy(new Dictionary<int, int>()), target, value, value);
            // Called only for the fault it throws when the slot's node is missing.
            if (param.Slot is { } s)
                FindSlot(expanded.Root, s, value);
            expanded.Params[name] = param;
        }
    }

    /// <summary>
    /// Tries each target on a fresh copy, then stores the style unapplied for ApplyUse. Unlike
    /// parameters, styles of a used template are not passed on.
    /// </summary>
    private static void ReadStyles(TemplateValue written, Expanded expanded)
    {
        if (written.Get("styles") is not { } styles)
            return;
        foreach (var (name, overrides) in styles.Entries)
        {
            foreach (var (target, value) in overrides.Entries)
                Override(expanded.Root.Copy(new Dictionary<int, int>()), target, value, value);
            expanded.Styles[name] = overrides;
        }
    }

    /// <summary>
    /// Converts YAML to TemplateValue, stamping each value with its file, line and scope. Entries
    /// stay a list because written order decides which of two settings wins. Only an unquoted ~ or
    /// null is a null; the same text in quotes stays a scalar.
    /// </summary>
    private static TemplateValue Value(YamlNode node, FileContext file)
    {
        var line = (int)node.Start.Line;
        return node switch
        {
            YamlScalarNode { Style: ScalarStyle.Plain, Value: null or "~" or "null" } => new()
            {
                Kind = TemplateValueKind.Null,
                File = file.Name,
                Line = line,
                Scope = file.Scope,
            },
            YamlScalarNode s => TemplateValue.Scalar(s.Value ?? "", file.Name, line, file.Scope),
            YamlSequenceNode seq => new()
            {
                Kind = TemplateValueKind.Sequence,
                Items = seq.Children.Select(c => Value(c, file)).ToList(),
                File = file.Name,
                Line = line,
                Scope = file.Scope,
            },
            YamlMappingNode map => new()
            {
                Kind = TemplateValueKind.Mapping,
                Entries = map
                    .Children.Select(e => new KeyValuePair<string, TemplateValue>(
                        ((YamlScalarNode)e.Key).Value ?? "",
                        Value(e.Value, file)
                    ))
                    .ToList(),
                File = file.Name,
                Line = line,
                Scope = file.Scope,
            },
            _ => throw new TemplateException(file.Name, line, "Anchors and aliases are not supported in templates."),
        };
    }

    private static bool Bool(TemplateValue v) =>
        v.Text.ToLowerInvariant() switch
        {
            "true" or "yes" or "on" => true,
            "false" or "no" or "off" => false,
            _ => throw v.Error($"'{v.Text}' is not true or false."),
        };

    private static TemplateException Fault(TemplateValue? at, string message, string? hint = null) =>
        at is null ? new TemplateException("", 0, message, hint) : at.Error(message, hint);

    private sealed record FileContext(string Name, int Scope);

    /// <summary>
    /// When Slot is set, Targets is empty; otherwise Targets lists the members that receive the
    /// value.
    /// </summary>
    private sealed record Param(List<string> Targets, string? Slot);

    /// <summary>
    /// What a loaded template offers its users: the tree to copy, and the parameters and styles
    /// that may be applied to that copy.
    /// </summary>
    private sealed class Expanded(TemplateNode root)
    {
        public TemplateNode Root { get; } = root;

        public Dictionary<string, Param> Params { get; } = [];

        public Dictionary<string, TemplateValue> Styles { get; } = [];
    }
}
