namespace Orvane.Engine;

/// <summary>The loaded assets of the game by name: atlases and their sprites, fonts, materials, sounds and templates.</summary>
/// <remarks>
/// <see cref="LoadDirectory"/> reads a content folder by file suffix: <c>.atlas.json</c> (<see cref="AtlasData"/>),
/// <c>.font.json</c> (<see cref="FontData"/>), <c>.material.json</c> (<see cref="MaterialData"/>), <c>.sound.json</c> (<c>{"name","length"}</c>), <c>.clip.json</c> (<see cref="AnimationClip"/>) and
/// <c>.template.json</c> (<see cref="CompiledTemplate"/>), and packs of templates, <c>.templates</c>
/// (<see cref="TemplatePack"/>), whose templates are decoded when first used. Names are the atlas or font names in the files, the
/// sound names, and the template paths.
/// </remarks>
public sealed class AssetStore : IAssetResolver
{
    private readonly Dictionary<string, Atlas> _atlases = [];
    private readonly Dictionary<string, Font> _fonts = [];
    private readonly Dictionary<string, SoundClip> _sounds = [];
    private readonly Dictionary<string, Template> _templates = [];
    private readonly Dictionary<string, AnimationClip> _clips = [];
    private readonly Dictionary<string, Material> _materials = [];

    public IEnumerable<string> TemplatePaths => _templates.Keys;

    public Atlas AddAtlas(AtlasData data) => _atlases[data.Name] = new Atlas(data);

    public Font AddFont(FontData data) => _fonts[data.Name] = new Font(data);

    public Material AddMaterial(Material material) => _materials[material.Name] = material;

    public SoundClip AddSound(SoundClip clip) => _sounds[clip.Name] = clip;

    public AnimationClip AddClip(AnimationClip clip) => _clips[clip.Name] = clip;

    public AnimationClip? Clip(string name) => _clips.GetValueOrDefault(name);

    public Template AddTemplate(CompiledTemplate compiled) => _templates[compiled.Path] = new Template(compiled, this);

    /// <summary>Adds every template of a pack; none is decoded until it is used.</summary>
    public void AddTemplates(TemplatePack pack)
    {
        for (var i = 0; i < pack.Count; i++)
            _templates[pack.Paths[i]] = new Template(pack, i, this);
    }

    /// <summary>A sprite by "atlas/sprite".</summary>
    public Sprite? Sprite(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash > 0 && _atlases.TryGetValue(path[..slash], out var atlas) ? atlas.Find(path[(slash + 1)..]) : null;
    }

    public Atlas? Atlas(string name) => _atlases.GetValueOrDefault(name);

    public Font? Font(string name) => _fonts.GetValueOrDefault(name);

    public Material? Material(string name) => _materials.GetValueOrDefault(name);

    public SoundClip? Sound(string name) => _sounds.GetValueOrDefault(name);

    public Template? Template(string path) => _templates.GetValueOrDefault(path);

    public Template RequireTemplate(string path) =>
        Template(path) ?? throw new KeyNotFoundException($"Unknown template '{path}'.");

    public Node Instantiate(string templatePath, Node? parent = null) =>
        RequireTemplate(templatePath).Instantiate(parent);

    public object? Resolve(Type type, string name) =>
        type == typeof(Sprite) ? Sprite(name)
        : type == typeof(Font) ? Font(name)
        : type == typeof(Material) ? Material(name)
        : type == typeof(SoundClip) ? Sound(name)
        : type == typeof(Template) ? Template(name)
        : type == typeof(Atlas) ? Atlas(name)
        : type == typeof(AnimationClip) ? Clip(name)
        : type == typeof(object) || type == typeof(IAsset) ? AnyOf(name)
        : null;

    // Asked for by the base type, a name finds the same asset it finds by its own type.
    private object? AnyOf(string name) =>
        (object?)Template(name)
        ?? (object?)Sprite(name)
        ?? (object?)Font(name)
        ?? (object?)Material(name)
        ?? (object?)Sound(name)
        ?? (object?)Clip(name)
        ?? Atlas(name);

    /// <summary>Loads every asset file under a content folder.</summary>
    /// <remarks>
    /// The files are independent of each other, so they are parsed side by side on worker threads; they are then added
    /// on the caller's thread in name order, so a later file of the same name wins as before, and the first file that
    /// fails to parse, in that order, is the error raised.
    /// </remarks>
    public void LoadDirectory(string directory) => Add(AssetFiles.Read(directory));

    /// <summary>Adds the files of a folder read before, in name order, as <see cref="LoadDirectory"/> does.</summary>
    public void Add(AssetFiles files)
    {
        files.TellCache();
        foreach (var asset in files.InOrder())
            Add(asset);
    }

    private void Add(object? asset)
    {
        switch (asset)
        {
            case AtlasData atlas:
                AddAtlas(atlas);
                break;
            case FontData font:
                AddFont(font);
                break;
            // Made here, not on a worker: a material numbers its property names as it meets them.
            case MaterialData material:
                AddMaterial(material.ToMaterial());
                break;
            case SoundClip sound:
                AddSound(sound);
                break;
            case AnimationClip clip:
                AddClip(clip);
                break;
            case CompiledTemplate template:
                AddTemplate(template);
                break;
            case TemplatePack pack:
                AddTemplates(pack);
                break;
        }
    }
}
