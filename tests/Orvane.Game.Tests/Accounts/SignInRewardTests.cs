using Orvane.Core;
using Orvane.Game.Accounts;
using Orvane.Game.Shell;
using Orvane.Game.Tests.Economy;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Schema.GameService;

namespace Orvane.Game.Tests.Accounts;

public class SignInRewardTests
{
    private readonly EconomicsFixture _economy = new();
    private readonly FakeIdentity _identity = new();
    private int _saves;

    private AuthRewardService Service(params ItemAmount[] rewards) =>
        new(new ConfAuthReward { rewards = [.. rewards] }, _identity, _economy.Economics, _economy.Analytic, () =>
            _saves++
        );

    [Fact]
    public async Task The_reward_is_granted_once_and_saved()
    {
        var service = Service(new ItemAmount { proto_id = EconomicsFixture.Coins, amount = 50 });
        await service.PendingLoginAsync();
        await service.PendingLoginAsync();

        Assert.Equal(50, _economy.Inventory.Amount(EconomicsFixture.Coins));
        Assert.True(service.RewardClaimed);
        Assert.Equal(1, _saves);
        var data = new DataGame();
        service.Save(data);
        Assert.Equal(new DataAuthReward { claimed = true }, data.auth_reward);
        service.Dispose();
    }

    [Fact]
    public async Task An_empty_reward_list_grants_nothing_and_a_restart_signal_stops_the_claim()
    {
        var empty = Service();
        await empty.PendingLoginAsync();
        Assert.False(empty.RewardClaimed);
        empty.Dispose();

        var restarting = Service(new ItemAmount { proto_id = EconomicsFixture.Coins, amount = 50 });
        EventBus.Fire(new RestartSignal(false));
        await restarting.PendingLoginAsync();
        Assert.False(restarting.RewardClaimed);
        restarting.Dispose();
    }

    [Fact]
    public async Task The_claim_waits_for_the_server_link_to_finish()
    {
        var service = Service(new ItemAmount { proto_id = EconomicsFixture.Coins, amount = 50 });
        _identity.RegisterIdentityAttempt = true;
        var claim = service.PendingLoginAsync();
        await Task.Delay(50);
        Assert.False(service.RewardClaimed);

        _identity.RegisterIdentityAttempt = false;
        await claim.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.True(service.RewardClaimed);
        service.Dispose();
    }

    // A sign-in whose account keeps another game, newer than this client or not handed over, leaves the account apart
    // from this game: no gift now, and the next link that is made still brings it. A link the server never answered
    // grants the gift as a link would, though the dialog says it is not linked.
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 50)]
    public async Task A_link_the_server_kept_apart_grants_nothing_and_the_gift_waits_for_one_it_makes(
        bool keptApart,
        long paid
    )
    {
        var service = Service(new ItemAmount { proto_id = EconomicsFixture.Coins, amount = 50 });
        _identity.RegisterIdentityAttempt = true;
        var claim = service.PendingLoginAsync();
        (_identity.LinkRefused, _identity.LinkKeptApart) = (true, keptApart);
        _identity.RegisterIdentityAttempt = false;
        await claim.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(!keptApart, service.RewardClaimed);
        Assert.Equal((paid, keptApart ? 0 : 1), (_economy.Inventory.Amount(EconomicsFixture.Coins), _saves));

        (_identity.LinkRefused, _identity.LinkKeptApart) = (false, false);
        await service.PendingLoginAsync();
        Assert.Equal(50, _economy.Inventory.Amount(EconomicsFixture.Coins));
        service.Dispose();
    }

    // A developer's run with no server signs in made-up accounts of this device: the gift comes, but the window does
    // not claim the harbour is kept by an account.
    [Theory]
    [InlineData(false, "A gift for signing in", "safe with your account")]
    [InlineData(true, "A gift from the town", "keeps nothing")]
    public void In_the_game_the_gift_is_shown_in_the_reward_window_with_its_own_texts(
        bool developer,
        string title,
        string says
    )
    {
        using var game = TestGame.New();
        var wasDeveloper = Orvane.Game.Shell.DeveloperMode.Enabled;
        Orvane.Game.Shell.DeveloperMode.Enabled = developer;
        try
        {
            Shows(game, title, says);
        }
        finally
        {
            Orvane.Game.Shell.DeveloperMode.Enabled = wasDeveloper;
        }
    }

    // The sign-in's own dialog comes first and the gift's window waits behind it: the counters keep the gift off until
    // that window sends it, though the inventory holds it from the claim on. Only the dialog says the progress is
    // saved.
    [Fact]
    public void The_gift_reaches_the_counters_when_its_window_sends_it_not_while_it_waits_behind_the_sign_in_s_dialog()
    {
        using var game = TestGame.New();
        var gem = ConfigHash.NumericId("@item/stocks/gem");
        var counters = game.Factory.Get<Orvane.Game.UIComponents.Counters.ItemAmountWidgetRegistry>();
        var gems = game.Amount("@item/stocks/gem");
        Assert.Equal(gems, counters.ShownAmount(gem));

        game.Factory.Get<IAuthEventHandler>()
            .OnSignInSuccess(EnumAuthProviderType.Google, new AuthUserInfo("player-1", null));
        game.Host.RunUntil(() => game.Factory.Get<AuthRewardService>().RewardClaimed, 300);
        game.Host.Step((int)(3 * 60 * Orvane.Game.UIComponents.Counters.ItemAmountWidget.UnflownAddSeconds));
        var dialog =
            game.Window<Orvane.Game.Windows.UIFromConfWindow<Orvane.Game.Accounts.SaveProgress.UISaveProgressDialog>>();
        Assert.NotNull(dialog);
        var said = dialog
            .Visuals!.GetComponent<Orvane.Game.Accounts.SaveProgress.UISaveProgressDialog>()!
            .TextTitle.Value;
        Assert.Equal("Progress saved", said);
        Assert.Null(game.Window<Orvane.Game.Rewards.RewardsWindow>());
        Assert.Equal(gems + 10, game.Amount("@item/stocks/gem"));
        Assert.Equal(gems, counters.ShownAmount(gem));

        game.CloseWindows(keep: w => w is Orvane.Game.Rewards.RewardsWindow);
        game.Host.RunUntil(() => game.Window<Orvane.Game.Rewards.RewardsWindow>() is not null, 600);
        // The dialog has said the progress is saved; the gift's window that follows does not say it again.
        Assert.DoesNotContain("saved", game.Window<Orvane.Game.Rewards.RewardsWindow>()!.Title.Value);
        Assert.Equal(gems, counters.ShownAmount(gem));
        game.TapAwayWindows();
        game.Host.RunUntil(() => counters.ShownAmount(gem) == gems + 10, 600);
        Assert.Equal(gems + 10, counters.ShownAmount(gem));
        Assert.Empty(game.Errors);
    }

    // A link the server kept apart from this game says so once it has come to that, not that the harbour is kept.
    [Fact]
    public void A_sign_in_the_server_did_not_link_says_it_is_not_linked_once_the_link_has_ended()
    {
        using var game = TestGame.New();
        var link = new TaskCompletionSource();
        var identity = new FakeIdentity { RegisterIdentityAttempt = true, Link = link.Task };
        var handler = new AuthEventHandler(
            game.Factory,
            game.Factory.Get<IAccountEmails>(),
            identity,
            game.Factory.Get<AuthRewardService>(),
            null
        );
        handler.OnSignInSuccess(EnumAuthProviderType.Google, new AuthUserInfo("player-1", null));
        game.Host.Step(60);
        Assert.Null(game.Popup<Orvane.Game.Accounts.SaveProgress.UISaveProgressDialog>());

        identity.LinkRefused = true;
        identity.RegisterIdentityAttempt = false;
        link.SetResult();
        game.Host.Step(120);
        var dialog = game.Popup<Orvane.Game.Accounts.SaveProgress.UISaveProgressDialog>();
        Assert.Equal((false, "Not linked"), (dialog!.IsSuccess.Value, dialog.TextTitle.Value));
    }

    // A gift whose window is dropped before it opens, as when the player leaves the board behind the sign-in's dialog,
    // is not paid in silence: its window waits for the town and shows there, and only then do the counters take it.
    [Fact]
    public void A_gift_window_dropped_as_the_player_leaves_the_board_shows_in_the_town_and_then_sends_the_gift()
    {
        using var game = TestGame.OnBoard();
        var gem = ConfigHash.NumericId("@item/stocks/gem");
        var counters = game.Factory.Get<Orvane.Game.UIComponents.Counters.ItemAmountWidgetRegistry>();
        var gems = game.Amount("@item/stocks/gem");

        game.Factory.Get<IAuthEventHandler>()
            .OnSignInSuccess(EnumAuthProviderType.Google, new AuthUserInfo("player-1", null));
        game.Host.RunUntil(() => game.Factory.Get<AuthRewardService>().RewardClaimed, 300);
        Assert.Null(game.Window<Orvane.Game.Rewards.RewardsWindow>());
        // The gift waits its turn (behind the shop the player signed in from, say) while the player goes home.
        var scheduler = game.Factory.Get<Orvane.UIKit.Popups.UIScheduler>();
        scheduler.Hold = true;
        game.CloseWindows();
        game.Home();
        scheduler.Hold = false;
        Assert.True(counters.HoldsAdds);

        game.Host.RunUntil(() => game.Window<Orvane.Game.Rewards.RewardsWindow>() is not null, 600);
        Assert.NotNull(game.Lobby);
        Assert.Equal("A gift for signing in", game.Window<Orvane.Game.Rewards.RewardsWindow>()!.Title.Value);
        game.TapAwayWindows();
        game.Host.RunUntil(() => counters.ShownAmount(gem) == gems + 10, 600);
        Assert.Equal(gems + 10, counters.ShownAmount(gem));
        Assert.False(counters.HoldsAdds);
    }

    private static void Shows(TestGame game, string title, string says)
    {
        var gems = game.Amount("@item/stocks/gem");
        var service = game.Factory.Get<AuthRewardService>();

        service.ClaimRewards();
        game.Host.RunUntil(() => game.Window<Orvane.Game.Rewards.RewardsWindow>() is not null, 300);

        var window = Assert.IsType<Orvane.Game.Rewards.RewardsWindow>(game.Window<Orvane.Game.Rewards.RewardsWindow>());
        Assert.Equal(title, window.Title.Value);
        Assert.Contains(says, window.Description.Value);
        Assert.Equal(
            [(ConfigHash.NumericId("@item/stocks/gem"), 10L), (ConfigHash.NumericId("@item/stocks/coin"), 100L)],
            window.Rewards.Value.Select(r => (r.ProtoId, r.Amount))
        );
        Assert.Equal(gems + 10, game.Amount("@item/stocks/gem"));
        Assert.Empty(game.Errors);
    }

    private sealed class FakeIdentity : IIdentityProvider
    {
        public bool RegisterIdentityAttempt { get; set; }

        public bool LinkRefused { get; set; }

        public bool LinkKeptApart { get; set; }

        public Task Link { get; init; } = Task.CompletedTask;

        public Task RegisterIdentity(EnumClientIdentifier identity, string? id) => Link;

        public void OnLogout(EnumClientIdentifier identity) { }

        public void Dispose() { }
    }
}
