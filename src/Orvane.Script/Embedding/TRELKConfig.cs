using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvane.Script;

/// <summary>The script project file: the folders that hold sources, and what the compiler was told.</summary>
public sealed class TRELKProjectConf
{
    public const string DefaultRelativeProjPath = "trelk/trelk.proj";

    [JsonPropertyName("inc_dirs")]
    public List<string> IncDirs { get; set; } = [];

    [JsonPropertyName("src_dirs")]
    public List<string> SrcDirs { get; set; } = [];

    [JsonPropertyName("defines")]
    public List<string> Defines { get; set; } = [];

    [JsonPropertyName("result_file")]
    public string ResultFile { get; set; } = "";
}

/// <summary>
/// Where the script project lies below the data folder, how module names map to source files through it, and whether
/// the facade's VM is served to a debugger.
/// </summary>
public sealed class TRELKConfig(string dataFolder) : ConfigAssetSingleton<TRELKConfig>
{
    public const string AssetPath = "TRELKConfig";

    public TRELKConfig()
        : this(AppContext.BaseDirectory) { }

    List<string>? _includePath;

    public string RelativeProjPath { get; set; } = "";

    /// <summary>Serve the facade's VM to a debugger when it is made.</summary>
    public bool DebugEnabled { get; set; }

    public int DebugPort { get; set; } = 7777;

    /// <summary>The file the facade's debug server writes its token to, in the data folder.</summary>
    public string DebugTokenFile => Path.Combine(dataFolder, TRELKDebugServer.TokenFileName);

    public override string ResourcePath => AssetPath;

    protected override void OnEnable() => Init();

    public string FullProjPath => Path.Combine(dataFolder, RelativeProjPath);

    public TRELKProjectConf? ProjectConf { get; private set; }

    /// <summary>Reads the project file; the include folders alone form the path when it lists any, else the source folders.</summary>
    public void Init()
    {
        if (string.IsNullOrEmpty(RelativeProjPath))
            RelativeProjPath = TRELKProjectConf.DefaultRelativeProjPath;
        ProjectConf = File.Exists(FullProjPath)
            ? JsonSerializer.Deserialize<TRELKProjectConf>(File.ReadAllText(FullProjPath))
            : null;
        if (ProjectConf == null)
            return;
        var folder = Path.GetDirectoryName(Path.GetFullPath(FullProjPath))!;
        var dirs = ProjectConf.IncDirs is { Count: > 0 } ? ProjectConf.IncDirs : ProjectConf.SrcDirs;
        _includePath = [.. dirs.Select(d => Normalize(Path.Combine(folder, d)))];
    }

    static string Normalize(string path) => Path.GetFullPath(path).Replace('\\', '/');

    /// <summary>The first source file of the include path that holds the module.</summary>
    public bool TryMapModuleToFile(string module, out string? file)
    {
        file = _includePath?.Select(dir => Normalize(dir + "/" + module + ".trelk")).FirstOrDefault(File.Exists);
        return file != null;
    }
}
