/*
 * Derives a key from a password and runs streams through AES with it. NewEncryptor and
 * NewDecryptor share NewCipher, so both sides get the same key and vector, and Encrypt and Decrypt
 * take the transforms they make. Zero padding is not removed on decryption: 20 bytes encrypt to 32
 * and decrypt to 32, the last 12 of them zero.
 */
using System.Security.Cryptography;
using System.Text;

namespace Orvane.Core;

/// <summary>AES-128-CBC with a PBKDF2 key and zero padding for the files the game keeps on the device.</summary>
public static class AES
{
    /// <summary>
    /// In bits; NewCipher divides by 8, so 128 gives a 16-byte key.
    /// </summary>
    public static int KeyLength = 128;

    // Every encrypted file depends on these two values: changing either makes old saves unreadable.
    private const string Salt = "Qm7pRvT2wXc9JdLf";
    private const string InitVector = "Kp4#Nz8!Hq2$Wt6&";
    /// <summary>
    /// The key depends on this count too, so changing it also makes old files unreadable.
    /// </summary>
    private const int Iterations = 1000;

    public static ICryptoTransform NewEncryptor(string password)
    {
        using var aes = NewCipher(password);
        return aes.CreateEncryptor();
    }

    public static ICryptoTransform NewDecryptor(string password)
    {
        using var aes = NewCipher(password);
        return aes.CreateDecryptor();
    }

    /// <summary>
    /// Gives the count of plain bytes read, before padding; dst stays open for the caller.
    /// </summary>
    public static long Encrypt(Stream src, Stream dst, ICryptoTransform encryptor)
    {
        using var crypto = new CryptoStream(dst, encryptor, CryptoStreamMode.Write, leaveOpen: true);
        var read = src.CopyToEx(crypto);
        crypto.FlushFinalBlock();
        return read;
    }

    public static long Decrypt(Stream src, Stream dst, ICryptoTransform decryptor)
    {
        using var crypto = new CryptoStream(src, decryptor, CryptoStreamMode.Read, leaveOpen: true);
        return crypto.CopyToEx(dst);
    }

    private static Aes NewCipher(string password)
    {
        var key = Rfc2898DeriveBytes.Pbkdf2(
            Encoding.UTF8.GetBytes(password),
            Encoding.UTF8.GetBytes(Salt),
            Iterations,
            HashAlgorithmName.SHA1,
            KeyLength / 8
        );
        var aes = Aes.Create();
        aes.KeySize = KeyLength;
        aes.BlockSize = 128;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.Zeros;
        aes.Key = key;
        aes.IV = Encoding.UTF8.GetBytes(InitVector);
        return aes;
    }
}
