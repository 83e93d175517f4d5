using System.Security.Cryptography;

namespace Orvane.Core;

/// <summary>
/// The file cipher's encryptor. Through <see cref="ICryptoTransform"/> it is the plain CBC transform, restarting at
/// the vector after each final block. <see cref="Encrypt"/> writes a whole record, zero-padded, into the caller's
/// buffer without making any object: its own transform is never finalised and so goes on chaining from the last
/// block of the record before, which each record's first block cancels out (CBC encrypts the block XOR the chaining
/// state, so feeding block XOR vector XOR last gives what a fresh transform gives for the block).
/// </summary>
public sealed class RecordEncryptor : ICryptoTransform
{
    private const int BlockBytes = 16;

    private readonly ICryptoTransform _stream;
    private readonly ICryptoTransform _records;
    private readonly byte[] _vector;

    // The chaining state of _records: the vector at first, then the last block it wrote.
    private readonly byte[] _chain = new byte[BlockBytes];
    private readonly byte[] _block = new byte[BlockBytes];
    private readonly Lock _lock = new();

    internal RecordEncryptor(ICryptoTransform stream, ICryptoTransform records, byte[] vector)
    {
        if (vector.Length != BlockBytes || stream.InputBlockSize != BlockBytes || records.InputBlockSize != BlockBytes)
            throw new ArgumentException("the record cipher works in blocks of " + BlockBytes + " bytes");
        _stream = stream;
        _records = records;
        _vector = (byte[])vector.Clone();
        _vector.CopyTo(_chain, 0);
    }

    /// <summary>The length of a record of this many bytes once encrypted: whole blocks, the last one zero-padded.</summary>
    public static int EncryptedLength(int length) => (length + BlockBytes - 1) / BlockBytes * BlockBytes;

    /// <summary>
    /// Encrypts the first <paramref name="length"/> bytes of <paramref name="plain"/> into the start of
    /// <paramref name="destination"/> and gives the number of bytes written: the same bytes as the stream form.
    /// </summary>
    public int Encrypt(byte[] plain, int length, byte[] destination)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, plain.Length);
        var total = EncryptedLength(length);
        if (destination.Length < total)
            throw new ArgumentException(
                "a record of " + length + " bytes needs " + total + " bytes to be encrypted into",
                nameof(destination)
            );
        if (total == 0)
            return 0;
        lock (_lock)
        {
            try
            {
                for (var i = 0; i < BlockBytes; i++)
                    _block[i] = (byte)((i < length ? plain[i] : 0) ^ _vector[i] ^ _chain[i]);
                _records.TransformBlock(_block, 0, BlockBytes, destination, 0);
                var whole = length / BlockBytes * BlockBytes;
                if (whole > BlockBytes)
                    _records.TransformBlock(plain, BlockBytes, whole - BlockBytes, destination, BlockBytes);
                if (whole != length && whole >= BlockBytes)
                {
                    Array.Clear(_block);
                    Array.Copy(plain, whole, _block, 0, length - whole);
                    _records.TransformBlock(_block, 0, BlockBytes, destination, whole);
                }
                Array.Copy(destination, total - BlockBytes, _chain, 0, BlockBytes);
                return total;
            }
            catch
            {
                // Where a failed call left the chain is not known: the transform starts again from the vector.
                _records.TransformFinalBlock([], 0, 0);
                _vector.CopyTo(_chain, 0);
                throw;
            }
        }
    }

    public bool CanReuseTransform => _stream.CanReuseTransform;

    public bool CanTransformMultipleBlocks => _stream.CanTransformMultipleBlocks;

    public int InputBlockSize => _stream.InputBlockSize;

    public int OutputBlockSize => _stream.OutputBlockSize;

    public int TransformBlock(
        byte[] inputBuffer,
        int inputOffset,
        int inputCount,
        byte[] outputBuffer,
        int outputOffset
    ) => _stream.TransformBlock(inputBuffer, inputOffset, inputCount, outputBuffer, outputOffset);

    public byte[] TransformFinalBlock(byte[] inputBuffer, int inputOffset, int inputCount) =>
        _stream.TransformFinalBlock(inputBuffer, inputOffset, inputCount);

    public void Dispose()
    {
        _stream.Dispose();
        _records.Dispose();
    }
}
