namespace Orvane.Core;

/// <summary>The store flavour the game is published for, as its numeric store code.</summary>
public readonly record struct PlatformStoreID(int Code)
{
    public const int NONE = 0;
    public const int IOS = 1;
    public const int GPLAY = 2;
    public const int AMAZON = 3;
    public const int SAMSUNG = 4;
    public const int HUAWEI = 5;
    public const int RUSTORE = 6;

    private static readonly string[] Names = ["NONE", "IOS", "GPLAY", "AMAZON", "SAMSUNG", "HUAWEI", "RUSTORE"];

    public static implicit operator PlatformStoreID(int code) => new(code);

    /// <summary>A store code from its number or its name, as a settings file writes it.</summary>
    public static bool TryParse(string text, out PlatformStoreID store)
    {
        var index = Array.FindIndex(Names, n => n.Equals(text.Trim(), StringComparison.OrdinalIgnoreCase));
        if (index >= 0 || int.TryParse(text, out index))
        {
            store = index;
            return true;
        }
        store = default;
        return false;
    }

    public override string ToString() => Code >= 0 && Code < Names.Length ? Names[Code] : Code.ToString();
}
