using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Shell;

public sealed class TextHooksTests
{
    [Fact]
    public void Start_up_installs_the_text_hooks_before_records_are_read_so_a_stored_text_shows_as_it_stands()
    {
        // Other tests read records at the same time, so the hooks are cleared, never set to something else.
        MetaI18N.L_T = null;
        MetaI18N.L_FromList = null;
        MetaI18N.L_Pluralize = null;
        MetaI18N.L_IsPlural = null;

        using var game = TestGame.New();
        Assert.NotNull(MetaI18N.L_T);
        Assert.NotNull(MetaI18N.L_FromList);
        Assert.NotNull(MetaI18N.L_Pluralize);
        Assert.NotNull(MetaI18N.L_IsPlural);
        var nicknames = game.Factory.Get<ConfFakeNicknames>();
        Assert.Equal("Islander", nicknames.default_nickname.Str);
        Assert.Equal("Islander", (string)nicknames.default_nickname);

        // With nothing stored, the text is empty whatever count is asked for; a list of variants shows its first.
        var empty = new MetaI18NString("");
        Assert.Equal("", empty.GetPlural(3));
        Assert.Equal("", empty.ToString());
        Assert.Equal("Ahoy", MetaI18N.I18NPick("", ["Ahoy", "Hello"], MetaI18NString.PluralMarker, 2));
        Assert.Equal("", MetaI18N.I18NPick("", [], MetaI18NString.PluralMarker, double.NaN));
    }
}
