/*
 * Checks AES encryption over streams against a fixed openssl result, then the zero padding, the
 * reuse of a transform and a broken input length. Encrypt runs a plain text through a fresh
 * encryptor for a password and returns the bytes.
 */
using System.Text;
using Orvane.Core;

namespace Orvane.Core.Tests.Hashing;

public class AesTests
{
    // Reference made with: openssl kdf PBKDF2 (SHA1, 1000 rounds) and openssl enc -aes-128-cbc -nopad.
    private const string OpensslCipherHex = "ba0827c63047176d01f210163c308590a123bf9403dfbc79172601fb8af11460";

    private static byte[] Encrypt(byte[] plain, string password = "secret-password")
    {
        using var dst = new MemoryStream();
        AES.Encrypt(new MemoryStream(plain), dst, AES.NewEncryptor(password));
        return dst.ToArray();
    }

    [Fact]
    public void Agrees_with_openssl_and_pads_with_zeros()
    {
        var plain = Encoding.ASCII.GetBytes("seventeen bytes!!");
        var cipher = Encrypt(plain);
        Assert.Equal(OpensslCipherHex, Convert.ToHexStringLower(cipher));

        using var back = new MemoryStream();
        var written = AES.Decrypt(new MemoryStream(cipher), back, AES.NewDecryptor("secret-password"));
        Assert.Equal(32, written);
        // The 17 bytes fill one block of 16 and one byte of the next, so 15 zeros are added.
        // Decryption leaves them in place and counts them: 32 bytes, not 17.
        Assert.Equal([.. plain, .. new byte[15]], back.ToArray());
    }

    [Fact]
    public void A_block_sized_input_gains_nothing_and_a_transform_restarts_each_call()
    {
        var encryptor = AES.NewEncryptor("p");
        var plain = new byte[16];
        using var first = new MemoryStream();
        using var second = new MemoryStream();
        AES.Encrypt(new MemoryStream(plain), first, encryptor);
        // The same encryptor is used again: equal output shows that it does not chain on from the
        // last block of the first call.
        AES.Encrypt(new MemoryStream(plain), second, encryptor);
        Assert.Equal(16, first.Length);
        Assert.Equal(first.ToArray(), second.ToArray());
    }

    [Fact]
    public void A_ciphertext_of_a_broken_length_fails()
    {
        using var dst = new MemoryStream();
        Assert.ThrowsAny<Exception>(() => AES.Decrypt(new MemoryStream(new byte[17]), dst, AES.NewDecryptor("p")));
    }
}
