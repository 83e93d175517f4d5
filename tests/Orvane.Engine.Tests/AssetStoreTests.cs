/*
 * Writes small asset files into a temporary folder of its own and checks how AssetStore loads
 * them: which file wins a shared name, which error surfaces, and when. File and Sound prepare the
 * input, then the store takes the folder in one go through LoadDirectory, or in two steps through
 * AssetFiles and Add.
 */
namespace Orvane.Engine.Tests;

public sealed class AssetStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("asset-store-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Creates missing subfolders first, as WriteAllText does not. This method hides System.IO.File
    /// inside the class, hence the full name in the call.
    /// </summary>
    private void File(string name, string json)
    {
        var path = Path.Combine(_folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, json);
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in the number, where a local comma would break
    /// the JSON.
    /// </summary>
    private static string Sound(string name, float length) =>
        $$"""{"name":"{{name}}","length":{{length.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}""";

    [Fact]
    public void A_folder_of_many_files_loads_every_asset_and_a_later_file_of_the_same_name_wins()
    {
        for (var i = 0; i < 40; i++)
            File($"sounds/s{i:00}.sound.json", Sound($"s{i:00}", i));
        // Sorts after s00.sound.json but declares the same asset name, so its length of 99 must
        // replace the 0.
        File("sounds/s99.sound.json", Sound("s00", 99));
        File(
            "ui/a.template.json",
            """{"path":"ui/a","params":[],"root":{"name":"A","file":"a","line":1,"scopes":[],"components":[],"children":[]}}"""
        );
        File("notes.json", "not an asset");

        var store = new AssetStore();
        store.LoadDirectory(_folder);

        Assert.Equal(99, store.Sound("s00")!.Length);
        Assert.Equal(39, store.Sound("s39")!.Length);
        Assert.Equal("A", store.RequireTemplate("ui/a").Instantiate().Name);
    }

    [Fact]
    public void Of_several_broken_files_the_first_in_name_order_is_the_error()
    {
        for (var i = 0; i < 20; i++)
            File($"b{i:00}.sound.json", Sound($"b{i:00}", i));
        // First by name, with twenty good files between it and the other broken one. The expected
        // exception is the one that this same content gives on its own in the next test.
        File("a.template.json", """{"path":"broken"}""");
        File("c.sound.json", "null");

        var store = new AssetStore();

        Assert.Throws<KeyNotFoundException>(() => store.LoadDirectory(_folder));
    }

    [Fact]
    public async Task Files_read_before_any_store_exists_add_as_a_folder_load_and_raise_their_error_only_when_added()
    {
        File("a.sound.json", Sound("a", 1));
        File("b.sound.json", Sound("a", 2));
        var read = await AssetFiles.ReadAsync(_folder);
        var store = new AssetStore();
        store.Add(read);
        Assert.Equal(2, store.Sound("a")!.Length);

        File("c.template.json", """{"path":"broken"}""");
        // Reading stands outside Assert.Throws, so an error raised here instead of in Add would
        // fail the test.
        var broken = AssetFiles.Read(_folder);
        Assert.Throws<KeyNotFoundException>(() => new AssetStore().Add(broken));
    }
}
