/*
 * Compiles the shipped scripts against the game's natives and runs one of them in a VM, so a
 * script that no longer fits the natives fails here and not in the game.
 */
using Orvane.Game.Scripting;
using Orvane.Script;
using Orvane.ScriptCompiler.Linking;

namespace Orvane.ScriptCompiler.Tests;

public class ContentScriptsTests
{
    internal static string ScriptsFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tirra.slnx")))
            dir = dir.Parent;
        return Path.Combine(dir!.FullName, "content", "scripts");
    }

    [Fact]
    public void The_shipped_scripts_compile_against_the_game_s_natives_and_their_modules_are_named_by_path()
    {
        var sources = ScriptCompiler.FromFolder(ScriptsFolder()).ToList();
        Assert.Contains(sources, s => s.Module == "common/logic" && s.Path == "common/logic.trelk");
        var types = new Types();
        // Comes before the import below is built from types, so that the scripts are compiled with
        // the game's natives known.
        new GameBindings().Register(types);
        var bundle = ScriptCompiler.Compile(RegistryImport.From(types), sources, out var functions);
        Assert.Contains(("common/logic", "always"), functions);
        var vm = new VM(types, new ModuleLoader(types, bundle));
        var slot = 0;
        var fs = vm.GetOrMakeFuncTrampolineSlow(ref slot, "common/logic", "level_at_least");
        // Level 5 against a minimum of 3 holds, which the VM returns as 1.
        Assert.Equal(1, vm.Execute(fs, new StackList<Val>(Val.NewInt(5), Val.NewInt(3))).Pop().num);
    }
}
