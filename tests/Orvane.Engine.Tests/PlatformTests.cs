namespace Orvane.Engine.Tests;

public sealed class PlatformTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void One_game_at_a_time_holds_the_data_folder()
    {
        using (var first = DataFolder.TryLock(_folder))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolder.TryLock(_folder));
        }
        using var after = DataFolder.TryLock(_folder);
        Assert.NotNull(after);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }
}

public class FieldJsonTests
{
    public sealed class Save
    {
        public int level = 3;
        public string name = "";
        public List<int> items = [];
        public int Hidden { get; set; } = 9;
        private int _secret = 1;

        public int Secret => _secret;
    }

    [Fact]
    public void Public_fields_go_out_by_name_in_order_and_come_back()
    {
        var save = new Save
        {
            level = 5,
            name = "Ёж",
            items = [1, 2],
        };
        var json = FieldJson.ToJson(save);
        Assert.Equal("{\"level\":5,\"name\":\"\\u0401\\u0436\",\"items\":[1,2]}", json);

        var back = FieldJson.FromJson<Save>(json);
        Assert.Equal((5, "Ёж", 2), (back.level, back.name, back.items.Count));

        var target = new Save { name = "kept" };
        FieldJson.Overwrite("{\"level\":8}", target);
        Assert.Equal((8, "kept"), (target.level, target.name));
    }
}
