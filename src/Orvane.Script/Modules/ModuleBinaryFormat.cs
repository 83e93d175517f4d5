namespace Orvane.Script;

/// <summary>How a bundle entry holds its module blob.</summary>
public enum ModuleBinaryFormat
{
    FMT_BIN = 0,
    FMT_LZ4 = 1,
    FMT_FILE_REF = 2,
}

/// <summary>The source of module declarations a machine loads by name.</summary>
public interface IModuleLoader
{
    ModuleDeclared? Load(string module_name, INamedResolver resolver);
}
