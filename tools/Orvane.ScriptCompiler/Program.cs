/*
 * Compiles the .trelk files below a folder into one bundle, running import, compile and write in
 * sequence inside the root command's action. A CompileError goes to standard error with exit code
 * 1; success returns 0.
 */
using System.CommandLine;
using Orvane.Script;
using Orvane.ScriptCompiler;
using Orvane.ScriptCompiler.Linking;
using Orvane.ScriptCompiler.Syntax;

// Compiles against the runtime's own natives (prelude and library modules); the content build links the game's too.
var scripts = new Argument<string>("scripts") { Description = "The folder of .trelk sources" };
var output = new Option<string>("--out", "-o") { Description = "The bundle to write", Required = true };
var root = new RootCommand("Compiles TRELK sources into a script bundle.") { scripts, output };
root.SetAction(result =>
{
    try
    {
        var natives = RegistryImport.From(new Types());
        var bundle = ScriptCompiler.Compile(natives, ScriptCompiler.FromFolder(result.GetValue(scripts)!));
        // Reached only after a full compile, so faulty sources leave an existing bundle untouched.
        File.WriteAllBytes(result.GetValue(output)!, bundle);
        return 0;
    }
    catch (CompileError error)
    {
        Console.Error.WriteLine(error.Message);
        return 1;
    }
});
return root.Parse(args).Invoke();
