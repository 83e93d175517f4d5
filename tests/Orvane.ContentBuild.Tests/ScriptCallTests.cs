/*
 * Checks that ScriptStep compares the script calls written in config records with the functions
 * the scripts define. Each case puts one config beside a fixed script of two functions, runs the
 * step, and expects either an empty log or a single error with its file, line and a hint at the
 * right name.
 */
using Orvane.ContentBuild.Scripts;
using Orvane.Script;

namespace Orvane.ContentBuild.Tests;

public sealed class ScriptCallTests
{
    /// <summary>
    /// Registers nothing, which is enough here because the two script functions only return
    /// constants.
    /// </summary>
    private sealed class NoNatives : IUserBindings
    {
        public void Register(Types types) { }
    }

    private static ContentFixture Opening(string config) =>
        new ContentFixture()
            .Write(
                "scripts/liveops/opening.trelk",
                "func bool thunder_open() { return true; }\nfunc bool river_open() { return false; }\n"
            )
            .Write("configs/liveops/thunder.yaml", config);

    [Theory]
    [InlineData(
        "records:\n  event:\n    type: ProtoActivity\n    start_condition: { module: liveops/opening, fn: thunder_open }\n",
        null,
        0,
        null
    )]
    [InlineData("type: ProtoTutorial\nstart_condition: { module: \"\", fn: \"\" }\n", null, 0, null)]
    [InlineData(
        "records:\n  event:\n    type: ProtoActivity\n    start_condition: { module: liveops/opening, fn: thunder_opne }\n",
        "liveops/opening has no function 'thunder_opne'",
        4,
        "thunder_open"
    )]
    [InlineData(
        "# The thunder.\nparts:\n  - start_condition: { module: liveops/openings, fn: thunder_open }\n",
        "module 'liveops/openings' is no script",
        3,
        "liveops/opening"
    )]
    public void A_record_that_calls_a_script_function_the_scripts_lack_is_an_error_at_its_line(
        string config,
        string? message,
        int line,
        string? hint
    )
    {
        using var content = Opening(config);
        // The output folder is made before the step runs, so the step can rely on it being there.
        Directory.CreateDirectory(content.Output);

        var context = content.Run(new ScriptStep(() => new NoNatives()));

        if (message == null)
        {
            Assert.Empty(context.Log.Errors);
            return;
        }
        var error = Assert.Single(context.Log.Errors);
        Assert.Equal(Path.Combine("content", "configs", "liveops", "thunder.yaml"), error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
        Assert.Contains(hint!, error.Hint);
    }
}
