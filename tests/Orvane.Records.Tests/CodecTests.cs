/*
 * Checks CRC-32, Adler-32 and an LZ4 block decoder against published check values, a plain
 * reference loop and blocks packed by a separate LZ4 library. Most LZ4 tests go through the two
 * Drain overloads, which decode a block to its end in reads of a chosen size and do so twice, once
 * from a stream that hides its buffer and once from one that exposes it. Tests that look at stream
 * position, closing or huge lengths drive the decoder directly. Random data comes from fixed
 * seeds, so a failure repeats.
 */
using System.Text;
using K4os.Compression.LZ4;

namespace Orvane.Records.Tests;

public class CodecTests
{
    private static readonly byte[] Abc = "abc"u8.ToArray();

    [Fact]
    public void Crc32_matches_the_standard_and_continues_from_a_seed()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        Assert.Equal(0x352441C2u, Crc32.Compute(Abc));
        Assert.Equal(0u, Crc32.Compute(ReadOnlySpan<byte>.Empty));
        var a = Encoding.ASCII.GetBytes("hello ");
        var b = Encoding.ASCII.GetBytes("world");
        // Compute takes the running register as its seed, not a finished checksum. A finished
        // CRC-32 is the complement of that register, so it is complemented again before "world"
        // continues from "hello ".
        Assert.Equal(Crc32.Compute([.. a, .. b]), Crc32.Compute(~Crc32.Compute(a), b));
        // AddHash takes four bytes as one little-endian number: 0x64636261 holds 'a' (0x61) in its
        // lowest byte and 'd' in its highest, so the result equals that of "abcd".
        Assert.Equal(Crc32.Compute("abcd"u8), Crc32.FinalizeHash(Crc32.AddHash(Crc32.BeginHash(), 0x64636261u)));
        Assert.Equal(0xB8BC6765u, Crc32.AddHash(0u, 1u));
        Assert.Equal(0xCA6598D0u, Crc32.CalculateHash(Crc32.InitializeTable(Crc32.DefaultPolynomial), 0, Abc));
        // The default polynomial's table is one shared instance, while another polynomial gets a
        // new table on each call.
        Assert.Same(Crc32.InitializeTable(Crc32.DefaultPolynomial), Crc32.InitializeTable(Crc32.DefaultPolynomial));
        Assert.NotSame(Crc32.InitializeTable(0x82F63B78), Crc32.InitializeTable(0x82F63B78));

        // Reading starts at the stream's current position, so the two leading zeros stay out of
        // the checksum, and it ends at the end of the stream.
        var stream = new MemoryStream([0, 0, .. Abc]) { Position = 2 };
        Assert.Equal(0x352441C2u, Crc32.Compute(stream));
        Assert.Equal(stream.Length, stream.Position);
    }

    [Fact]
    public void Adler32_continues_from_its_start_value_and_restores_the_position()
    {
        var stream = new MemoryStream(Abc);
        // For "abc" from 1 the low sum is 1+97+98+99 = 295 (0x127) and the high sum is 98+196+295
        // = 589 (0x24D). The next call reads the same bytes only because this one put the position
        // back.
        Assert.Equal(0x024D0127L, Adler32.Compute(1, stream));
        Assert.Equal(0x024A0126L, Adler32.Compute(0, stream));
        Assert.Equal(0, stream.Position);
        // An empty stream gives the start value back; a null stream gives 1 whatever the start
        // value.
        Assert.Equal(7L, Adler32.Compute(7, new MemoryStream()));
        Assert.Equal(1L, Adler32.Compute(5, null));

        // Without reduction the high sum of 20,000 bytes of 255 would reach about 51 billion, past
        // 32 bits, so a modulo taken too rarely shows up here. The loop below reduces after each
        // byte and serves as the reference.
        var ones = Enumerable.Repeat((byte)0xFF, 20_000).ToArray();
        long s1 = 1,
            s2 = 0;
        foreach (var x in ones)
        {
            s1 = (s1 + x) % 65521;
            s2 = (s2 + s1) % 65521;
        }
        Assert.Equal(s1 | (s2 << 16), Adler32.Compute(1, new MemoryStream(ones)));
    }

    /// <summary>
    /// A MemoryStream made from just an array does not give out its buffer; the five-argument
    /// constructor with a final true does. Both must decode alike, so each caller covers the two
    /// ways of reading input.
    /// </summary>
    private static byte[] Drain(byte[] block, int readSize, long inputLength = long.MaxValue)
    {
        var hidden = Drain(new MemoryStream(block), readSize, inputLength);
        Assert.Equal(hidden, Drain(new MemoryStream(block, 0, block.Length, false, true), readSize, inputLength));
        return hidden;
    }

    private static byte[] Drain(MemoryStream input, int readSize, long inputLength)
    {
        var decoder = new Lz4DecoderStream(input, inputLength);
        var output = new MemoryStream();
        var buffer = new byte[readSize];
        int read;
        // A read may return fewer bytes than asked for; only 0 ends the loop.
        while ((read = decoder.Read(buffer, 0, readSize)) > 0)
            output.Write(buffer, 0, read);
        return output.ToArray();
    }

    /// <summary>
    /// Sizes of one byte, a few bytes, either side of 8 KB, and just over 64 KB, each with far and
    /// with near repeats.
    /// </summary>
    public static TheoryData<int, bool> ReadSizes =>
        new()
        {
            { 1, false },
            { 7, false },
            { 8191, false },
            { 8192, false },
            { 65_537, false },
            { 1, true },
            { 7, true },
            { 8191, true },
            { 8192, true },
            { 65_537, true },
        };

    [Theory]
    [MemberData(nameof(ReadSizes))]
    public void Blocks_from_an_independent_encoder_decode_in_reads_of_any_size(int readSize, bool nearRepeats)
    {
        // Near repeats lie 1 to 16 bytes back. Far ones lie 65,533 to 65,535 back, the last being
        // the largest distance LZ4's two-byte offset can hold.
        var random = new Random(7);
        var data = new byte[300_000];
        // Far repeats reach across the whole window and across read boundaries; near ones, some overlapping their
        // own output, mostly stay inside one read.
        for (var i = 0; i < data.Length; i++)
            data[i] =
                nearRepeats ? (i > 16 && random.Next(8) != 0 ? data[i - random.Next(1, 17)] : (byte)random.Next(64))
                : i > 65_535 && random.Next(4) != 0 ? data[i - 65_535 + random.Next(3)]
                : (byte)random.Next(8);
        // The buffer has room for the worst case; Encode returns the length used, and only that
        // slice is a valid block.
        var block = new byte[LZ4Codec.MaximumOutputSize(data.Length)];
        var size = LZ4Codec.Encode(data, block, LZ4Level.L09_HC);
        Assert.Equal(data, Drain(block[..size], readSize));
    }

    // Data with nothing to match is one run of literals whose length takes over 4 KB of 255s: more than one piece of a
    // hidden input, and read once whether the run fits the caller's read or not.
    [Theory]
    [InlineData(1)]
    [InlineData(8192)]
    [InlineData(2 << 20)]
    public void A_run_of_literals_longer_than_a_megabyte_decodes_in_reads_of_any_size(int readSize)
    {
        // The length takes about 1,200,000 / 255 = 4,705 extension bytes. The largest read size,
        // 2,097,152, holds the whole run at once.
        var data = new byte[1_200_000];
        new Random(11).NextBytes(data);
        var block = new byte[LZ4Codec.MaximumOutputSize(data.Length)];
        var size = LZ4Codec.Encode(data, block);
        Assert.Equal(data, Drain(block[..size], readSize));
    }

    /// <summary>
    /// A token's high half is the literal count and its low half the match length less 4; 15 in
    /// either half means that extension bytes follow. So 0xF0, 255, 255, 10 means 15+255+255+10 =
    /// 535 literals. The input limit counts the token too: a limit of 3 leaves room for the token
    /// and "he".
    /// </summary>
    [Fact]
    public void Hand_made_sequences_decode_as_the_format_says()
    {
        Assert.Equal("hello"u8.ToArray(), Drain([0x50, .. "hello"u8], 64));
        var longLiteral = Enumerable.Range(0, 535).Select(i => (byte)i).ToArray();
        Assert.Equal(longLiteral, Drain([0xF0, 255, 255, 10, .. longLiteral], 64));
        // "a", then a match of offset 1 and length 10, then the closing literal "b".
        Assert.Equal("aaaaaaaaaaab"u8.ToArray(), Drain([0x16, (byte)'a', 1, 0, 0x10, (byte)'b'], 3));
        // Cut inside the offset: the bytes before the cut come out, then nothing.
        Assert.Equal("ab"u8.ToArray(), Drain([0x20, (byte)'a', (byte)'b', 1], 64));
        // A limit on the input stops decoding there.
        Assert.Equal("he"u8.ToArray(), Drain([0x50, .. "hello"u8, 0x10, (byte)'!'], 64, inputLength: 3));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_input_stream_is_left_just_past_the_block(bool visible)
    {
        // The block is the seven bytes from 0x60 to '!', with one foreign byte on each side.
        // Reading 0xBB afterwards shows that the decoder moved the stream exactly seven bytes,
        // even when it can reach the buffer directly.
        byte[] bytes = [0xAA, 0x60, .. "hello!"u8, 0xBB];
        var input = new MemoryStream(bytes, 0, bytes.Length, false, visible) { Position = 1 };
        var decoder = new Lz4DecoderStream(input, 7);
        var output = new byte[16];
        Assert.Equal(6, decoder.Read(output, 0, 16));
        Assert.Equal("hello!"u8.ToArray(), output[..6]);
        Assert.Equal(0xBB, input.ReadByte());
    }

    [Fact]
    public void A_closed_decoder_refuses_to_read_until_reset()
    {
        var decoder = new Lz4DecoderStream(new MemoryStream([0x10, (byte)'x']), long.MaxValue);
        decoder.Close();
        Assert.Throws<InvalidOperationException>(() => decoder.ReadByte());
        // Reset gives a closed decoder a new input and makes it readable again.
        decoder.Reset(new MemoryStream([0x10, (byte)'y']), long.MaxValue);
        Assert.Equal('y', decoder.ReadByte());
        Assert.Equal(-1, decoder.ReadByte());
        Assert.Throws<NotSupportedException>(() => decoder.Length);
    }

    [Fact]
    public void Corrupt_blocks_decode_to_something_without_failing()
    {
        var random = new Random(3);
        for (var round = 0; round < 200; round++)
        {
            var junk = new byte[random.Next(1, 400)];
            random.NextBytes(junk);
            // Drain also requires both kinds of input to give the same output for junk, and
            // returns only once the decoder reports its end.
            var output = Drain(junk, 1000);
            // An extension byte adds at most 255 bytes to a run, so the output stays within a
            // fixed multiple of the input.
            Assert.True(output.Length <= junk.Length * 270 + 64);
        }
    }

    // Millions of 255s add up past what a 32-bit length holds; the sum stays a huge length, never a negative one.
    [Theory]
    [InlineData(0xF0, false)]
    [InlineData(0x1F, false)]
    [InlineData(0x1F, true)]
    public void A_length_extension_too_long_for_any_block_decodes_without_failing(byte token, bool visible)
    {
        // 8,500,000 × 255 = 2,167,500,000, just above the largest signed 32-bit number,
        // 2,147,483,647. Token 0xF0 puts this length on the literals, 0x1F on a match that repeats
        // 'a'.
        var extension = Enumerable.Repeat((byte)255, 8_500_000);
        byte[] block = token == 0xF0 ? [token, .. extension, 0] : [token, (byte)'a', 1, 0, .. extension, 0];
        var decoder = new Lz4DecoderStream(new MemoryStream(block, 0, block.Length, false, visible), long.MaxValue);
        var buffer = new byte[1 << 16];
        var total = 0;
        // Four reads are enough to use the length; draining the match could produce about 2 GB.
        for (var i = 0; i < 4; i++)
            total += decoder.Read(buffer, 0, buffer.Length);
        Assert.InRange(total, 0, 4 * buffer.Length);
    }
}
