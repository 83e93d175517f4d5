/*
 * Copies a stream from its current position onward, and refills a reusable memory stream.
 */
namespace Orvane.Core;

/// <summary>Stream helpers shared by the encryption and the downloaders.</summary>
public static class StreamExtensions
{
    private const int BufferSize = 8192;

    public static long CopyToEx(this Stream src, Stream dest)
    {
        // With 300 bytes left the buffer is 300 bytes; the minimum of 1 matters because a read
        // into an empty buffer gives 0.
        var size = src.CanSeek ? (int)Math.Clamp(src.Length - src.Position, 1, BufferSize) : BufferSize;
        var buffer = new byte[size];
        long total = 0;
        int read;
        while ((read = src.Read(buffer, 0, buffer.Length)) > 0)
        {
            dest.Write(buffer, 0, read);
            total += read;
        }
        return total;
    }

    public static void SetData(this MemoryStream ms, byte[] b, int offset, int blen)
    {
        // Without this, longer old content would leave its tail.
        ms.SetLength(0);
        ms.Write(b, offset, blen);
        ms.Position = 0;
    }
}
