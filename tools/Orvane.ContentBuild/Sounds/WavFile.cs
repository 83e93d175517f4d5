/*
 * Writes a 44-byte header and then the samples, through a temporary file that takes the final name
 * only once complete.
 */
namespace Orvane.ContentBuild.Sounds;

/// <summary>Writes samples as a 16-bit mono PCM WAV file.</summary>
public static class WavFile
{
    public static void Write(string path, float[] samples, int sampleRate)
    {
        var temporary = path + ".part";
        using (var writer = new BinaryWriter(File.Create(temporary)))
        {
            var dataBytes = samples.Length * 2;
            writer.Write("RIFF"u8);
            // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
            writer.Write(36 + dataBytes);
            writer.Write("WAVEfmt "u8);
            writer.Write(16);
            writer.Write((short)1);
            writer.Write((short)1);
            writer.Write(sampleRate);
            // Bytes per second: one channel of two bytes a sample.
            writer.Write(sampleRate * 2);
            writer.Write((short)2);
            writer.Write((short)16);
            writer.Write("data"u8);
            writer.Write(dataBytes);
            foreach (var sample in samples)
                writer.Write((short)Math.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue));
        }
        // The writer is closed by now; had writing failed, an existing file at the path would be
        // untouched.
        File.Move(temporary, path, overwrite: true);
    }
}
