using System.Text.Json;
using Orvane.Core;
using Orvane.Game.Payments;
using Orvane.Game.Tests.Payments.Backends;
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.Game.Tests.Payments;

/// <summary>The purchases a restore keeps on the device for the game that replaces the one they were paid in.</summary>
public sealed class CarriedPurchasesTests
{
    private static readonly DataClientPayment Pouch = new()
    {
        sku = "gems_pouch",
        order_id = "order-1",
        status = EnumClientPaymentStatus.Complete,
        result = EnumBillingPaymentResult.OK,
    };

    private static DataGame Game(ulong player, params DataClientPayment[] payments) =>
        new()
        {
            player = new DataPlayer { id = player },
            client_payments = [.. payments],
        };

    private static List<CarriedPurchases.Purchase> Kept() =>
        JsonSerializer.Deserialize<List<CarriedPurchases.Purchase>>(
            Prefs.Store.GetString(CarriedPurchases.PrefsKey, "[]")
        )!;

    // One paid purchase goes to one game: a restore that did not take (the local game still holds the purchase) hands
    // it on to the next one instead of leaving it waiting for both, and once delivered in the game it was kept for it
    // is not carried on from there into a third, however often the player moves between accounts.
    [Theory]
    [InlineData(false, 3ul)]
    [InlineData(true, 2ul)]
    public void A_purchase_is_kept_for_one_game_only(bool deliveredInTheFirst, ulong keptFor)
    {
        using var prefs = new ScopedPrefs();
        CarriedPurchases.Keep([Pouch], Game(2));
        Assert.Equal(2ul, Assert.Single(Kept()).Player);
        if (deliveredInTheFirst)
        {
            var kept = Kept();
            kept[0].Delivered = true;
            Prefs.Store.SetString(CarriedPurchases.PrefsKey, JsonSerializer.Serialize(kept));
        }

        CarriedPurchases.Keep([Pouch], Game(3));
        var purchase = Assert.Single(Kept());
        Assert.Equal(keptFor, purchase.Player);
        Assert.Equal(deliveredInTheFirst, purchase.Delivered);

        // A game that holds the purchase already has nothing kept for it.
        CarriedPurchases.Keep([Pouch], Game(4, Pouch));
        Assert.Equal(keptFor, Assert.Single(Kept()).Player);
    }

    // The restored game is written once the kept purchases' task ends: the preferences' file holds them by then, so a
    // kill right after that write finds them, and the frame goes on while a slow disk takes them.
    [Fact]
    public async Task The_kept_purchases_are_on_disk_when_the_restore_goes_on_and_the_frame_is_not_held_meanwhile()
    {
        if (!StalledPreferences.Possible)
            return;
        var folder = Directory.CreateTempSubdirectory("tirra-carried-").FullName;
        var previous = Prefs.Store;
        try
        {
            var path = Path.Combine(folder, "prefs.json");
            Prefs.Store = new FilePreferences(path);
            Task kept;
            string written;
            using (var disk = StalledPreferences.At(path))
            {
                kept = CarriedPurchases.Keep([Pouch], Game(2));
                Assert.False(kept.IsCompleted, "the restore went on before the disk took the kept purchases");
                written = disk.Release();
            }
            await kept.WaitAsync(TimeSpan.FromSeconds(30));
            var list = JsonSerializer.Deserialize<List<CarriedPurchases.Purchase>>(
                JsonDocument.Parse(written).RootElement.GetProperty(CarriedPurchases.PrefsKey).GetString()!
            )!;
            Assert.Equal(("order-1", 2ul), (Assert.Single(list).OrderId, list[0].Player));
        }
        finally
        {
            // The pipe left in the file's place goes with the folder, unread.
            Prefs.Store = previous;
            Directory.Delete(folder, recursive: true);
        }
    }
}
