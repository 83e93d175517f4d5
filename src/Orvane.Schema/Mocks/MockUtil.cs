using Orvane.Records;

namespace Orvane.Schema;

/// <summary>
/// Loads the real configuration bundle: the one the content build wrote next to the running program, or else the
/// one kept in the build folder two levels above the program's folder, for tools that run without their own content.
/// </summary>
public static class MockUtil
{
    public const string BuildFolder = "../../build/";
    public const string BuildFolderBundle = "ext_config/configs/packed_bundle.bytes";

    /// <summary>The folder both places are found from; the program's own folder unless a tool says otherwise.</summary>
    public static string ProjectDataFolder { get; set; } = AppContext.BaseDirectory;

    public static string BundleBesideProgram =>
        Path.Combine(ProjectDataFolder, "content", "configs", Orvane.Core.Settings.CONFIGS_BUNDLE_NAME);

    public static string BundleInBuildFolder =>
        Path.GetFullPath(Path.Combine(ProjectDataFolder, BuildFolder, BuildFolderBundle));

    public static string BundlePath => File.Exists(BundleBesideProgram) ? BundleBesideProgram : BundleInBuildFolder;

    /// <summary>A store of the regular bundle format holding the built bundle; a missing file fails with the file system's error.</summary>
    public static Configs<ConfBase> NewConfigs()
    {
        var bytes = File.ReadAllBytes(BundlePath);
        var configs = new Configs<ConfBase>(AutogenBundle.createById, AutogenBundle.id2type);
        configs.Clear();
        configs.Load(new MemoryStream(bytes));
        return configs;
    }
}
