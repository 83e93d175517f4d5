namespace Orvane.Script;

// The library modules that every registry carries, in the order scripts may rely on.
public sealed partial class Types
{
    static partial void DefinePrelude(ModuleDeclared static_module) => Prelude.Define(static_module);

    partial void RegisterLibraryModules()
    {
        RegisterModule(Std.MakeModule(this));
        RegisterModule(StdIo.MakeModule(this));
        RegisterModule(StdBind.MakeModule(this));
    }
}
