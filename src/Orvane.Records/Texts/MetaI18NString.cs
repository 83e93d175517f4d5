namespace Orvane.Records;

/// <summary>A player-visible text field: stored as one string, turned into the text to show through the hooks of <see cref="MetaI18N"/>.</summary>
public class MetaI18NString
{
    public const string PluralMarker = "#";

    public string _defaultValue;
    public string _explicitValue;
    public List<string> _pluralOptions = [];

    public MetaI18NString(string? defaultValue = "")
    {
        _defaultValue = defaultValue ?? "";
        _explicitValue = _defaultValue;
    }

    public void Reset()
    {
        _pluralOptions.Clear();
        _explicitValue = _defaultValue;
    }

    public string Str => GetPlural(double.NaN);

    public string GetPlural(double force_n) => MetaI18N.I18NPick(_explicitValue, _pluralOptions, PluralMarker, force_n);

    public override string ToString() => GetPlural(double.NaN);

    public static implicit operator string(MetaI18NString? s) => s?.ToString() ?? "";

    public void SyncSingular(in MetaSyncContext ctx, Key keySingular, MetaSyncFieldOpts opts) =>
        MetaIO.Sync(ctx, ref _explicitValue, keySingular, opts);
}
