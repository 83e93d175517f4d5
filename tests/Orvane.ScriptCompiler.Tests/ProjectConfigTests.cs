using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

// The loaded configuration is one for the whole process, and the facade reads it as it makes its VM: one that turns
// debugging on makes the facade serve its VM and wait, with no end, for a debugger to attach. The tests that load it and
// those that make the facade's VM never run beside each other.
[CollectionDefinition(nameof(ProjectConfigTests))]
[Collection(nameof(ProjectConfigTests))]
public sealed class ProjectConfigTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("trelk-proj").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    void Write(string relative, string text)
    {
        var path = Path.Combine(_data, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Theory]
    [InlineData("{\"src_dirs\": [\"src\"]}", "src")]
    [InlineData("{\"inc_dirs\": [], \"src_dirs\": [\"src\"]}", "src")]
    [InlineData("{\"inc_dirs\": [\"inc\"], \"src_dirs\": [\"src\"]}", "inc")]
    public void Module_names_map_through_the_include_folders_or_else_the_source_folders(string project, string folder)
    {
        Write("trelk/trelk.proj", project);
        Write("trelk/src/m2/items.trelk", "");
        Write("trelk/inc/m2/items.trelk", "");
        var config = new TRELKConfig(_data);
        config.Init();
        Assert.Equal("trelk/trelk.proj", config.RelativeProjPath);
        Assert.True(config.TryMapModuleToFile("m2/items", out var file));
        Assert.EndsWith($"trelk/{folder}/m2/items.trelk", file);
        Assert.False(config.TryMapModuleToFile("m2/none", out _));
    }

    [Fact]
    public void Without_a_project_file_nothing_maps()
    {
        var config = new TRELKConfig(_data);
        config.Init();
        Assert.Null(config.ProjectConf);
        Assert.False(config.TryMapModuleToFile("m2/items", out var file));
        Assert.Null(file);
    }

    [Fact]
    public void The_configuration_asset_loads_once_from_the_resource_folder_and_reads_as_none_without_one()
    {
        TRELKConfig.Unload();
        TRELKConfig.ResourceFolder = _data;
        try
        {
            Assert.Equal("TRELKConfig", TRELKConfig.GetResourcePath());
            Assert.Null(TRELKConfig.Instance);
            Write("TRELKConfig.json", "{\"DebugEnabled\": true, \"DebugPort\": 7790}");
            var config = TRELKConfig.Instance!;
            Assert.True(config.DebugEnabled);
            Assert.Equal(7790, config.DebugPort);
            Assert.Equal("trelk/trelk.proj", config.RelativeProjPath);
            Assert.Same(config, TRELKConfig.Instance);
        }
        finally
        {
            TRELKConfig.ResourceFolder = null;
            TRELKConfig.Unload();
        }
    }
}
