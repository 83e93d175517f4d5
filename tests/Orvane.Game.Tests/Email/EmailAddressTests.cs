/*
 * Covers the rule for a valid e-mail address, the storage that keeps addresses by source, and the
 * provider in front of it. An address has to pass IsValidEmail before the storage keeps it, both
 * when it is added and when it is loaded from a save. The storage answers with the most recently
 * registered address, and the provider tells its listeners and marks analytics events from what
 * was kept.
 */
using Orvane.Game.Email;
using Orvane.Schema;

namespace Orvane.Game.Tests.Email;

public sealed class EmailAddressTests
{
    [Theory]
    [InlineData("a@b.co", true)]
    [InlineData("a@b.c", false)] // five characters
    [InlineData("sailor@tirra.game", true)]
    [InlineData("Sailor.Mae@Harbour-Town.example.org", true)]
    [InlineData("@tirra.game", false)]
    [InlineData("sailor@@tirra.game", false)]
    [InlineData("\"sa@lor\"@tirra.game", false)] // two '@', even quoted
    [InlineData("sailor@.tirra.game", false)] // a dot right after the '@'
    [InlineData("sailor@tirra.g", false)] // one letter after the only domain dot
    [InlineData("sai..lor@tirra.game", false)]
    [InlineData(".sailor@tirra.game", false)]
    [InlineData("sailor.@tirra.game", false)]
    [InlineData("sailor@tirra.ga1", false)] // later labels are letters only
    [InlineData("sailor@tir-ra9.game", true)] // the first label may hold digits and inner hyphens
    [InlineData("sailor@-tirra.game", false)]
    [InlineData("sai lor@tirra.game", false)]
    [InlineData("\"sai lor\"@tirra.game", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Addresses_are_checked_by_the_game_rule(string? email, bool valid) =>
        Assert.Equal(valid, email.IsValidEmail());

    [Fact]
    public void Length_limits_hold_for_the_whole_address_and_the_local_part()
    {
        // With the '@', three labels of 63 and the dots this comes to 197 characters.
        var domain = "@" + new string('h', 63) + "." + new string('a', 63) + "." + new string('b', 63) + ".game";
        Assert.True((new string('s', 64) + "@tirra.game").IsValidEmail());
        Assert.False((new string('s', 65) + "@tirra.game").IsValidEmail());
        // The local part is 57 characters here, and 58 in the last check. Both are below its own
        // limit of 64, so the refusal at 255 can only come from the limit on the whole address.
        var at254 = new string('s', 254 - domain.Length) + domain;
        Assert.Equal(254, at254.Length);
        Assert.True(at254.IsValidEmail());
        Assert.False(("s" + at254).IsValidEmail());
    }

    [Fact]
    public void The_newest_address_of_any_source_is_the_one_given_and_survives_its_rows()
    {
        var storage = new PersistentEmailStorage();
        storage.AddNew(EnumEmailSource.Google, "gull@tirra.game", 100);
        storage.AddNew(EnumEmailSource.ManualInput, "mae@tirra.game", 200);
        // This has the latest time of the three. Had it been kept, it would be the newest and
        // TryGetAny would return it.
        storage.AddNew(EnumEmailSource.VK, "not an address", 300);
        Assert.Equal(new EmailItem(EnumEmailSource.ManualInput, "mae@tirra.game", 200), storage.TryGetAny());

        // A second typed address replaces the first and, registered earlier than the other, is no longer newest.
        storage.AddNew(EnumEmailSource.ManualInput, "mae2@tirra.game", 50);
        Assert.True(storage.TryGet(EnumEmailSource.ManualInput, out var typed));
        Assert.Equal("mae2@tirra.game", typed);
        Assert.Equal("gull@tirra.game", storage.TryGetAny().Email);
        Assert.False(storage.TryGet(EnumEmailSource.VK, out _));

        var state = new DataGame();
        // The stale row must be gone after Save, which writes the storage's own content in place
        // of what the list held.
        state.player_email.Add(new DataPlayerEmail { source = EnumEmailSource.Apple, email = "stale" });
        storage.Save(state);
        Assert.Equal(
            [(EnumEmailSource.Google, "gull@tirra.game", 100L), (EnumEmailSource.ManualInput, "mae2@tirra.game", 50L)],
            state.player_email.Select(r => (r.source, r.email, r.reg_time))
        );

        // Loading checks the addresses again, so a malformed row in the save is dropped while the
        // others are kept.
        state.player_email.Add(new DataPlayerEmail { source = EnumEmailSource.Yandex, email = "bad@@x.org" });
        var loaded = new PersistentEmailStorage();
        loaded.Load(state);
        Assert.Equal("gull@tirra.game", loaded.TryGetAny().Email);
        Assert.False(loaded.TryGet(EnumEmailSource.Yandex, out _));
        Assert.Equal(default, new PersistentEmailStorage().TryGetAny());
    }

    [Fact]
    public void Listeners_hear_only_of_an_address_that_was_kept_and_events_carry_the_flag()
    {
        var provider = new EmailProvider(new EmailStorage(), null);
        var heard = new List<(EnumEmailSource, string)>();
        provider.OnEmailRegistered += (source, email) => heard.Add((source, email));
        var rich = new Orvane.Game.Analytics.AnalyticsRichEvent();

        // The invalid address is neither stored nor announced, so the event is marked 0 and the
        // provider answers with its empty result, an empty text under ManualInput.
        provider.RegisterNewEmail(EnumEmailSource.Google, "no at sign");
        provider.HandleEvent(rich);
        Assert.Empty(heard);
        Assert.Equal(0, rich.is_email_filled);
        Assert.Equal((EnumEmailSource.ManualInput, ""), provider.GetAnyEmail());

        provider.RegisterNewEmail(EnumEmailSource.Google, "gull@tirra.game");
        // The same event object is handled twice; its flag goes from 0 to 1 because each call
        // writes the current state.
        provider.HandleEvent(rich);
        Assert.Equal([(EnumEmailSource.Google, "gull@tirra.game")], heard);
        Assert.Equal(1, rich.is_email_filled);
        Assert.Throws<ArgumentNullException>(() => new EmailProvider(null!, null));
    }
}
