using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Loads the real configuration bundle that the content build wrote next to the running program.</summary>
public static class MockUtil
{
    public static string BundlePath =>
        Path.Combine(AppContext.BaseDirectory, "content", "configs", "packed_bundle.bytes");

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
