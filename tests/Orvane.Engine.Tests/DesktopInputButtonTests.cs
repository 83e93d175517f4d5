using Orvane.Engine.Desktop;

namespace Orvane.Engine.Tests;

public class DesktopInputButtonTests
{
    // Each frame is the reports heard since the last one ('d' press, 'u' release), a colon, and the button's state
    // read at the frame; what the game sees is one letter a frame: D pressed, U released, '.' nothing.
    [Theory]
    [InlineData("a quick tap within one frame", new[] { "du:up", ":up", ":up" }, "DU.")]
    [InlineData("a press held over frames", new[] { "d:down", ":down", "u:up" }, "D.U")]
    [InlineData("two quick taps within one frame", new[] { "dudu:up", ":up", ":up", ":up", ":up" }, "DUDU.")]
    [InlineData("let go and pressed again within one frame", new[] { "d:down", "ud:down", ":down" }, "DUD")]
    [InlineData("a press reported twice", new[] { "dd:down", ":down", "u:up" }, "D.U")]
    [InlineData("no reports: the state read is followed", new[] { ":down", ":down", ":up" }, "D.U")]
    [InlineData("a release never reported", new[] { "d:down", ":up", ":up" }, "DU.")]
    public void Every_press_and_release_reaches_the_game_one_a_frame(string _, string[] frames, string seen)
    {
        var button = new DesktopInputButton();
        var got = "";
        foreach (var frame in frames)
        {
            var (reports, state) = (frame.Split(':')[0], frame.Split(':')[1]);
            foreach (var report in reports)
                button.Heard(report == 'd');
            got += button.Next(state == "down") switch
            {
                true => 'D',
                false => 'U',
                null => '.',
            };
        }
        Assert.Equal(seen, got);
    }

    [Fact]
    public void Reports_heard_while_the_game_was_not_listening_are_let_go()
    {
        var button = new DesktopInputButton();
        button.Heard(true);
        button.Heard(false);
        button.Forget();
        Assert.Null(button.Next(false));

        for (var i = 0; i < DesktopInputButton.MostWaiting + 4; i++)
            button.Heard(i % 2 == 0);
        var changes = 0;
        while (button.Next(false) is not null)
            changes++;
        Assert.Equal(DesktopInputButton.MostWaiting, changes);
    }

    // The window layer's functions are not exported by the Raylib library; the hook finds them in its symbol table.
    [Fact]
    public void The_window_library_s_button_callback_is_found_in_its_symbol_table()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var symbols = ElfSymbols.Read(File.ReadAllBytes(library), ["InitWindow", "glfwSetMouseButtonCallback", "nope"]);
        Assert.Equal(
            ["InitWindow", "glfwSetMouseButtonCallback"],
            symbols.Keys.Order(StringComparer.Ordinal).ToArray()
        );
        Assert.All(symbols.Values, value => Assert.NotEqual(0UL, value));
        Assert.Empty(ElfSymbols.Read("not a library"u8, ["InitWindow"]));
    }
}
