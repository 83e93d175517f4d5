/*
 * Checks the AES helpers, which encrypt in CBC mode and fill the last block with zeros. There are
 * two ways in: a stream form that copies from source to destination, and a record form on the
 * encryptor that writes into a caller's array. The stream form is compared with openssl and then
 * serves as the reference for the record form.
 */
using System.Text;
using Orvane.Core;

namespace Orvane.Core.Tests.Encryption;

public class AesTests
{
    // Reference made with: openssl kdf PBKDF2 (SHA1, 1000 rounds) and openssl enc -aes-128-cbc -nopad.
    private const string OpensslCipherHex = "ba0827c63047176d01f210163c308590a123bf9403dfbc79172601fb8af11460";

    /// <summary>
    /// Makes a new encryptor for each call, so its output depends on nothing that was encrypted
    /// before.
    /// </summary>
    private static byte[] Encrypt(byte[] plain, string password = "secret-password")
    {
        using var dst = new MemoryStream();
        AES.Encrypt(new MemoryStream(plain), dst, AES.NewEncryptor(password));
        return dst.ToArray();
    }

    [Fact]
    public void Agrees_with_openssl_and_pads_with_zeros()
    {
        // Seventeen bytes need two blocks, so 15 zeros are added. Decrypt returns all 32 bytes and
        // leaves the zeros in, so a caller has to know the real length.
        var plain = Encoding.ASCII.GetBytes("seventeen bytes!!");
        var cipher = Encrypt(plain);
        Assert.Equal(OpensslCipherHex, Convert.ToHexStringLower(cipher));

        using var back = new MemoryStream();
        var written = AES.Decrypt(new MemoryStream(cipher), back, AES.NewDecryptor("secret-password"));
        Assert.Equal(32, written);
        Assert.Equal([.. plain, .. new byte[15]], back.ToArray());
    }

    [Fact]
    public void A_block_sized_input_gains_nothing_and_a_transform_restarts_each_call()
    {
        var encryptor = AES.NewEncryptor("p");
        // Exactly one block stays 16 bytes, with no extra padding block. Equal output from the
        // second call shows that the chaining does not carry over.
        var plain = new byte[16];
        using var first = new MemoryStream();
        using var second = new MemoryStream();
        AES.Encrypt(new MemoryStream(plain), first, encryptor);
        AES.Encrypt(new MemoryStream(plain), second, encryptor);
        Assert.Equal(16, first.Length);
        Assert.Equal(first.ToArray(), second.ToArray());
    }

    [Fact]
    public void A_ciphertext_of_a_broken_length_fails()
    {
        using var dst = new MemoryStream();
        // Seventeen bytes are not a whole number of 16-byte blocks.
        Assert.ThrowsAny<Exception>(() => AES.Decrypt(new MemoryStream(new byte[17]), dst, AES.NewDecryptor("p")));
    }

    // The record form keeps one transform chaining from record to record; whatever came before, each record must be
    // what a fresh stream gives, on and off the block size.
    [Fact]
    public void Records_encrypt_to_the_stream_bytes_one_after_another_and_allocate_nothing_once_warm()
    {
        var encryptor = AES.NewEncryptor("secret-password");
        var plain = new byte[300];
        // The byte values wrap at 256 and repeat only after 256 positions, so a mixed-up block
        // changes the result.
        for (var i = 0; i < plain.Length; i++)
            plain[i] = (byte)(i * 7 + 3);
        var destination = new byte[320];
        // Empty, short, exact and uneven lengths are mixed, and short records follow long ones, so
        // leftovers from an earlier record would show.
        foreach (var length in new[] { 17, 0, 1, 15, 16, 32, 33, 300, 16, 5, 48, 47 })
        {
            var expected = Encrypt(plain[..length]);
            Assert.Equal(expected.Length, encryptor.Encrypt(plain, length, destination));
            Assert.Equal(expected, destination[..expected.Length]);
            // The stream form through the same encryptor is not thrown off by the record before it.
            using var stream = new MemoryStream();
            AES.Encrypt(new MemoryStream(plain[..length]), stream, encryptor);
            Assert.Equal(expected, stream.ToArray());
        }

        // The loop has already warmed up the code, and the counter covers this thread alone, so
        // even one allocated byte is due to these two calls.
        var before = GC.GetAllocatedBytesForCurrentThread();
        encryptor.Encrypt(plain, 300, destination);
        encryptor.Encrypt(plain, 17, destination);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The output is padded to whole blocks: 300 bytes become 304, which 299 cannot hold.
        Assert.Throws<ArgumentException>(() => encryptor.Encrypt(plain, 300, new byte[299]));
    }
}
