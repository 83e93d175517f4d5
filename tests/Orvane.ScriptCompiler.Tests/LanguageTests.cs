namespace Orvane.ScriptCompiler.Tests;

public class LanguageTests
{
    [Fact]
    public void Smoke()
    {
        var run = new ScriptRun("func int add(int a, int b) { return a + b; }");
        Assert.Equal(5, run.Num("add", 2, 3));
    }
}
