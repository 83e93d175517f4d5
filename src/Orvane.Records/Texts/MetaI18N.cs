namespace Orvane.Records;

/// <summary>The hooks that turn a stored text into the text to show; installed by the game before it reads configuration.</summary>
public static class MetaI18N
{
    public delegate string L_TCb(string text);

    public delegate string L_FromListCb(List<string> list);

    public delegate string L_PFromListCb(List<string> list, double force_n);

    public delegate bool L_PListCheckCb(List<string> list, string plural_mark);

    public static L_TCb? L_T;
    public static L_FromListCb? L_FromList;
    public static L_PFromListCb? L_Pluralize;
    public static L_PListCheckCb? L_IsPlural;

    public static string I18NPick(string raw_val, List<string> list_val, string plural_marker, double pluralize_for_n)
    {
        if (!string.IsNullOrEmpty(raw_val))
            return L_T != null ? L_T(raw_val) : raw_val;
        if (L_IsPlural != null && L_IsPlural(list_val, plural_marker))
            return L_Pluralize != null ? L_Pluralize(list_val, pluralize_for_n) : "";
        return L_FromList != null ? L_FromList(list_val) : "";
    }
}
