namespace Orvane.Engine;

/// <summary>A loaded template: its compiled tree and, built on first use, the prototype that instances are copied from.</summary>
/// <remarks>
/// The prototype is a detached node tree: its components can be read but never run. A template of a pack holds no
/// tree of its own: its tree is decoded from the pack when the prototype is first built, and let go once it is.
/// </remarks>
public sealed class Template : IAsset
{
    private readonly IAssetResolver _assets;
    private readonly CompiledTemplate? _compiled;
    private readonly TemplatePack? _pack;
    private readonly int _index;
    private Node? _prototype;

    public Template(CompiledTemplate compiled, IAssetResolver assets)
    {
        _compiled = compiled;
        _assets = assets;
        Path = compiled.Path;
    }

    /// <summary>The template at an index of a pack, decoded only when it is first used.</summary>
    public Template(TemplatePack pack, int index, IAssetResolver assets)
    {
        _pack = pack;
        _index = index;
        _assets = assets;
        Path = pack.Paths[index];
    }

    public string Path { get; }

    /// <summary>The expanded tree; a template of a pack decodes a new one each time it is asked.</summary>
    public CompiledTemplate Compiled => _compiled ?? _pack!.Template(_index);

    public Node Prototype => _prototype ??= TemplateBuilder.Build(Compiled, _assets);

    /// <summary>A new copy under <paramref name="parent"/> (detached when null); inner references point into the copy.</summary>
    public Node Instantiate(Node? parent = null) => Prototype.Clone(parent);

    /// <summary>A new copy, answering the first component of type T on its root.</summary>
    public T Instantiate<T>(Node? parent = null)
        where T : class =>
        Instantiate(parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"Template '{Path}' has no {typeof(T).Name} on its root.");

    public override string ToString() => Path;
}
