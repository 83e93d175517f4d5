using Orvane.Records;

namespace Orvane.Game.Shell;

/// <summary>
/// How the game turns a record's localised text into the text shown: a stored text is shown as it stands, a list of
/// variants shows its first, and no list counts as plural forms, so a count never picks among them.
/// </summary>
public static class TextHooks
{
    /// <summary>Installs the hooks; done before each configuration store is made, so every record read sees them.</summary>
    public static void Install()
    {
        MetaI18N.L_T = text => text;
        MetaI18N.L_FromList = First;
        MetaI18N.L_Pluralize = (list, _) => First(list);
        MetaI18N.L_IsPlural = (_, _) => false;
    }

    private static string First(List<string>? list) => list is { Count: > 0 } ? list[0] : "";
}
