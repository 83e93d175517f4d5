using System.Security.Cryptography;
using System.Text;
using Orvane.Core;

namespace Orvane.Game.Payments.Card;

/// <summary>
/// The stored form of a card purchase's records, which hold a payment token and the player's e-mail address: sealed
/// with AES-GCM under the key of the game's local files, so that the preferences file never shows them. Records stored
/// in the clear by an older build are still read, and sealed at their next write.
/// </summary>
public static class CardStoredText
{
    private const string Prefix = "sealed1:";
    private const int NonceBytes = 12;
    private const int TagBytes = 16;
    private const int Iterations = 20000;

    /// <summary>How long a card record waits for the preferences' file before the purchase goes on without it.</summary>
    public static readonly TimeSpan DiskPatience = TimeSpan.FromSeconds(5);

    private static readonly Lock KeyLock = new();
    private static (string Identity, byte[] Key)? _key;

    public static string Seal(string text)
    {
        var plain = Encoding.UTF8.GetBytes(text);
        var nonce = RandomNumberGenerator.GetBytes(NonceBytes);
        var sealedBytes = new byte[plain.Length];
        var tag = new byte[TagBytes];
        using (var aes = new AesGcm(Key(), TagBytes))
            aes.Encrypt(nonce, plain, sealedBytes, tag);
        return Prefix + Convert.ToBase64String([.. nonce, .. tag, .. sealedBytes]);
    }

    // The write of the records changed last, which the purchase's next step awaits; every change before it goes with it.
    private static Task _written = Task.CompletedTask;

    /// <summary>
    /// The records just changed go to the preferences' file, which the purchase's next step awaits through
    /// <see cref="OnDisk"/>: that step (the server's invoice or completion, the bank's confirmation, the pipeline's
    /// grant, a kill) must find them there, though the preferences are otherwise written beside the game. The frame is
    /// never held for the disk.
    /// </summary>
    public static void ReachDisk(MergeTaggedLogger log) =>
        _written = Written(Prefs.Store.FlushAsync(DiskPatience), log);

    /// <summary>
    /// Ends once the file holds every record changed so far, or the patience of the last change ran out (logged): the
    /// purchase goes on either way, and the frame meanwhile.
    /// </summary>
    public static Task OnDisk() => _written;

    private static async Task Written(Task<bool> flushed, MergeTaggedLogger log)
    {
        if (!await flushed.ConfigureAwait(false))
            log.Error("The card purchase's records did not reach the disk in " + DiskPatience.TotalSeconds + " s");
    }

    /// <summary>The text of a stored record; null when it is sealed under another key or damaged.</summary>
    public static string? Open(string stored)
    {
        if (!stored.StartsWith(Prefix, StringComparison.Ordinal))
            return stored;
        try
        {
            var bytes = Convert.FromBase64String(stored[Prefix.Length..]);
            if (bytes.Length < NonceBytes + TagBytes)
                return null;
            var plain = new byte[bytes.Length - NonceBytes - TagBytes];
            using (var aes = new AesGcm(Key(), TagBytes))
                aes.Decrypt(
                    bytes.AsSpan(0, NonceBytes),
                    bytes.AsSpan(NonceBytes + TagBytes),
                    bytes.AsSpan(NonceBytes, TagBytes),
                    plain
                );
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return null;
        }
    }

    // One key per build identity and local-files secret, derived once.
    private static byte[] Key()
    {
        var identity = Settings.PACKAGE_ID + "\n" + Settings.LOCAL_FILES_INIT_VECTOR;
        lock (KeyLock)
        {
            if (_key is { } known && known.Identity == identity)
                return known.Key;
            var key = Rfc2898DeriveBytes.Pbkdf2(
                Encoding.UTF8.GetBytes(identity),
                Encoding.UTF8.GetBytes(Settings.LOCAL_FILES_SALT + "/card"),
                Iterations,
                HashAlgorithmName.SHA256,
                32
            );
            _key = (identity, key);
            return key;
        }
    }
}
