/*
 * Derives a key from a password and hands out transforms that Encrypt and Decrypt run streams
 * through. Both directions build their cipher in one place, so key, vector, mode and padding
 * agree; after a change to the salt, iteration count, hash or key length, files already written no
 * longer decrypt to their contents.
 */
using System.Security.Cryptography;
using System.Text;

namespace Orvane.Core;

/// <summary>AES-128-CBC with a PBKDF2 key and zero padding for the files the game keeps on the device.</summary>
public static class AES
{
    /// <summary>
    /// In bits; the key derivation divides it by 8, so 128 asks for 16 bytes.
    /// </summary>
    public static int KeyLength = 128;

    private const int Iterations = 1000;

    public static RecordEncryptor NewEncryptor(string password)
    {
        using var aes = NewCipher(password);
        return new RecordEncryptor(aes.CreateEncryptor(), aes.CreateEncryptor(), aes.IV);
    }

    public static ICryptoTransform NewDecryptor(string password)
    {
        using var aes = NewCipher(password);
        return aes.CreateDecryptor();
    }

    public static long Encrypt(Stream src, Stream dst, ICryptoTransform encryptor)
    {
        using var crypto = new CryptoStream(dst, encryptor, CryptoStreamMode.Write, leaveOpen: true);
        var read = src.CopyToEx(crypto);
        // Writes the last partial block, filled up with zeros; dst stays open for the caller.
        crypto.FlushFinalBlock();
        return read;
    }

    public static long Decrypt(Stream src, Stream dst, ICryptoTransform decryptor)
    {
        using var crypto = new CryptoStream(src, decryptor, CryptoStreamMode.Read, leaveOpen: true);
        // Zero padding is not stripped: 20 bytes encrypt to 32 and decrypt to 32, with 12 zeros at
        // the end.
        return crypto.CopyToEx(dst);
    }

    private static Aes NewCipher(string password)
    {
        var key = Rfc2898DeriveBytes.Pbkdf2(
            Encoding.UTF8.GetBytes(password),
            Encoding.UTF8.GetBytes(Settings.LOCAL_FILES_SALT),
            Iterations,
            HashAlgorithmName.SHA1,
            KeyLength / 8
        );
        var vector = Encoding.UTF8.GetBytes(Settings.LOCAL_FILES_INIT_VECTOR);
        if (vector.Length != 16)
            throw new SettingsException("LOCAL_FILES_INIT_VECTOR must be 16 bytes of UTF-8, one AES block");
        var aes = Aes.Create();
        aes.KeySize = KeyLength;
        aes.BlockSize = 128;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.Zeros;
        aes.Key = key;
        aes.IV = vector;
        return aes;
    }
}
