/*
 * Checks that ExtFiles.MoveNewFile moves a staged file over the one at the same relative path, and
 * leaves the target alone when nothing is staged.
 */
namespace Orvane.Content.Tests.Delivery;

public sealed class MoveNewFileTests : IDisposable
{
    private readonly ContentFolders _folders = new();

    [Fact]
    public void A_new_file_replaces_the_old_one_and_a_missing_one_keeps_it()
    {
        var src = Path.Combine(_folders.Staged, "ui", "shop.yaml");
        var dst = Path.Combine(_folders.Over, "ui", "shop.yaml");
        Directory.CreateDirectory(Path.GetDirectoryName(src)!);
        Directory.CreateDirectory(Path.GetDirectoryName(dst)!);
        File.WriteAllText(src, "new");
        File.WriteAllText(dst, "old");

        ExtFiles.MoveNewFile(_folders.Staged, _folders.Over, "ui/shop.yaml");

        Assert.Equal("new", File.ReadAllText(dst));
        Assert.False(File.Exists(src));

        // The first call has already taken the source away, so this one must neither throw nor
        // touch the target.
        ExtFiles.MoveNewFile(_folders.Staged, _folders.Over, "ui/shop.yaml");
        Assert.Equal("new", File.ReadAllText(dst));
    }

    public void Dispose() => _folders.Dispose();
}
