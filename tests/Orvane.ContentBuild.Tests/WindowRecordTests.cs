/*
 * Checks how .window.yaml files beside UI templates become ConfUIWindow records. ConfigStep takes
 * each window's prefab from the neighbouring template and its id from the file name, a window key
 * or the entries under records, then writes a bundle that Load opens for the tests to query. Other
 * tests check that TemplateStep passes over these files and that misplaced, misnamed or repeated
 * records are errors at their line.
 */
using Orvane.ContentBuild.Art;
using Orvane.ContentBuild.Configs;
using Orvane.ContentBuild.Templates;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.ContentBuild.Tests;

public sealed class WindowRecordTests
{
    private const string Dialog = "name: Dialog\ncomponents: [Canvas]\n";

    private static ContentFixture WithTemplates() =>
        new ContentFixture().Write("ui/shell/game_exit.yaml", Dialog).Write("ui/board/plate.yaml", Dialog);

    /// <summary>
    /// Reads back the bundle that ConfigStep wrote, so it may only be called after that step has
    /// run on the context.
    /// </summary>
    private static Configs<ConfBase> Load(BuildContext context)
    {
        var configs = new Configs<ConfBase>(AutogenBundle.createById, AutogenBundle.id2type);
        // The store reads records from the stream as they are asked for, so it stays open.
        configs.Load(File.OpenRead(context.Output(ConfigStep.BundlePath)));
        return configs;
    }

    [Fact]
    public void A_record_beside_its_template_is_a_window_of_that_template_and_keeps_its_id()
    {
        // Three ways to name a window: game_exit takes the file's name without its folder, the two
        // plates take their entry names under records, and other is renamed by its window key. In
        // each case the prefab still comes from the file's own path.
        using var content = WithTemplates()
            .Write(
                "ui/shell/game_exit.window.yaml",
                "# Leave or stay.\ntype: ConfUIWindow\nlocalization: { type: ConfUIGameExitLocalization, title: Leave? }\n"
            )
            .Write(
                "ui/board/plate.window.yaml",
                "defaults: { type: ConfUIWindow, has_background_tint: false }\n"
                    + "records:\n  m2/plate_x1: { localization: { title: x1 } }\n  m2/plate_x2: {}\n"
            )
            .Write("ui/board/other.yaml", Dialog)
            .Write("ui/board/other.window.yaml", "window: m2/renamed\ntype: ConfUIWindow\n")
            .Write("configs/limits.yaml", "type: ConfLimits\n");

        var context = content.Run(new ConfigStep());

        Assert.Empty(context.Log.Errors);
        var configs = Load(context);
        var exit = configs.Get<ConfUIWindow>("@windows/game_exit");
        Assert.Equal("shell/game_exit", exit.prefab);
        Assert.Equal("Leave?", Assert.IsType<ConfUIGameExitLocalization>(exit.localization).title);
        Assert.Equal(ConfigHash.NumericId("@windows/game_exit"), exit.id);
        Assert.Equal("x1", configs.Get<ConfUIWindow>("@windows/m2/plate_x1").localization.title);
        // plate_x2 is an empty entry, so both its type and this false come from the file's
        // defaults block.
        Assert.False(configs.Get<ConfUIWindow>("@windows/m2/plate_x2").has_background_tint);
        Assert.Equal("board/plate", configs.Get<ConfUIWindow>("@windows/m2/plate_x2").prefab);
        Assert.Equal("board/other", configs.Get<ConfUIWindow>("@windows/m2/renamed").prefab);
        // An ordinary config goes into the same bundle, so window records add to the configs and
        // don't replace them.
        Assert.NotNull(configs.Find<ConfLimits>("@limits"));
    }

    [Fact]
    public void The_template_step_takes_a_window_record_for_no_template()
    {
        // The record ends in .yaml and lies under ui like a template, so only the .window part of
        // its name tells them apart.
        using var content = WithTemplates().Write("ui/shell/game_exit.window.yaml", "type: ConfUIWindow\n");
        var context = new BuildContext(content.Content, content.Output);
        new AtlasStep().Run(context);
        new TemplateStep(null).Run(context);

        Assert.Empty(context.Log.Errors);
        // The list holds the two real templates and no shell/game_exit.window entry.
        Assert.Equal(["board/plate", "shell/game_exit"], context.Templates);
    }

    [Theory]
    [InlineData("ui/shell/gone.window.yaml", "type: ConfUIWindow\n", 1, "ui/shell/gone.yaml is not there")]
    [InlineData("ui/shell/game_exit.window.yaml", "type: ConfUIWindow\nprefab: shell/x\n", 2, "names no prefab")]
    [InlineData("ui/shell/game_exit.window.yaml", "window: '@windows/x'\ntype: ConfUIWindow\n", 1, "not a window name")]
    [InlineData(
        "ui/board/plate.window.yaml",
        "window: m2/plate\nrecords:\n  a: { type: ConfUIWindow }\n",
        1,
        "names each by its entry"
    )]
    public void A_misplaced_or_misnamed_window_record_fails_with_file_and_line(
        string path,
        string text,
        int line,
        string message
    )
    {
        using var content = WithTemplates().Write(path, text);

        var error = Assert.Single(content.Run(new ConfigStep()).Log.Errors);

        // Splitting on the slash lets Path.Combine join the parts with the platform's own
        // separator.
        Assert.Equal(Path.Combine(["content", .. path.Split('/')]), error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Two_records_of_one_window_fail_where_the_second_is_and_name_the_first()
    {
        using var content = WithTemplates()
            .Write("ui/shell/game_exit.window.yaml", "type: ConfUIWindow\n")
            .Write("ui/board/plate.window.yaml", "# The same window again.\nwindow: game_exit\ntype: ConfUIWindow\n")
            .Write("configs/windows/game_exit.yaml", "type: ConfUIWindow\n");

        var errors = content.Run(new ConfigStep()).Log.Errors.Select(e => e.Format()).ToList();

        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("@windows/game_exit is described twice", e));
        Assert.All(errors, e => Assert.Contains(Path.Combine("content", "configs", "windows", "game_exit.yaml(1)"), e));
        Assert.Contains(errors, e => e.StartsWith(Path.Combine("content", "ui", "board", "plate.window.yaml(2)")));
    }
}
