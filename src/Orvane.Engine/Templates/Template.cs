namespace Orvane.Engine;

/// <summary>A loaded template: its compiled tree and, built on first use, the prototype that instances are copied from.</summary>
/// <remarks>The prototype is a detached node tree: its components can be read but never run.</remarks>
public sealed class Template(CompiledTemplate compiled, IAssetResolver assets) : IAsset
{
    private Node? _prototype;

    public string Path => compiled.Path;

    public CompiledTemplate Compiled => compiled;

    public Node Prototype => _prototype ??= TemplateBuilder.Build(compiled, assets);

    /// <summary>A new copy under <paramref name="parent"/> (detached when null); inner references point into the copy.</summary>
    public Node Instantiate(Node? parent = null) => Prototype.Clone(parent);

    /// <summary>A new copy, answering the first component of type T on its root.</summary>
    public T Instantiate<T>(Node? parent = null)
        where T : class =>
        Instantiate(parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"Template '{Path}' has no {typeof(T).Name} on its root.");

    public override string ToString() => Path;
}
