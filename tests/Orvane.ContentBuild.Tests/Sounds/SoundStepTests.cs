/*
 * Checks SoundStep, which turns YAML descriptions into WAV files with a JSON entry beside each,
 * and the Synth behind it. Effects go through the whole step and are read back from the output
 * folder, while music is synthesised directly and judged by its samples. Faulty descriptions must
 * log one error on the offending line.
 */
using Orvane.ContentBuild.Sounds;

namespace Orvane.ContentBuild.Tests.Sounds;

public sealed class SoundStepTests
{
    [Fact]
    public void An_effect_becomes_a_wav_that_is_the_same_on_every_build()
    {
        // The second note starts one step after the first, at 0.05 s, and lasts 0.2 s, so the
        // sound ends at about 0.25 s. Both length checks below allow 0.01 s either way.
        using var content = new ContentFixture().Write(
            "sounds/common/tap.yaml",
            "voice: pluck\nnotes: [G5, C6]\nstep: 0.05\nlength: 0.2\nvolume: 0.5\n"
        );

        var context = content.Run(new SoundStep());
        // Read before the second run, which writes to the same path; reading later would compare
        // the file with itself.
        var first = File.ReadAllBytes(content.OutputFile("sounds/common/tap.wav"));
        content.Run(new SoundStep());
        var second = File.ReadAllBytes(content.OutputFile("sounds/common/tap.wav"));

        Assert.Empty(context.Log.Errors);
        Assert.Equal(["sounds/common/tap"], context.Sounds);
        var entry = System.Text.Json.JsonDocument.Parse(
            File.ReadAllText(content.OutputFile("sounds/common/tap.sound.json"))
        );
        Assert.Equal("sounds/common/tap", entry.RootElement.GetProperty("name").GetString());
        Assert.InRange(entry.RootElement.GetProperty("length").GetDouble(), 0.24, 0.26);
        Assert.Equal(first, second);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(first, 0, 4));
        // Byte 24 of a plain WAV header holds the sample rate as a little-endian 32-bit number.
        Assert.Equal(Synth.SampleRate, BitConverter.ToInt32(first, 24));
        // Takes off the 44-byte header and counts 2 bytes a sample, which holds for 16-bit mono
        // only.
        var seconds = (first.Length - 44) / 2.0 / Synth.SampleRate;
        Assert.InRange(seconds, 0.24, 0.26);
    }

    [Fact]
    public void Music_loops_over_a_whole_number_of_bars_and_never_clips()
    {
        var music = new MusicDescription
        {
            Tempo = 120,
            Chords = ["C", "Am", "F", "G7"],
            Melody = "E5 - G5 . | A5 G5 E5 - | C5 . . . | D5 - - -",
        };

        var samples = Synth.Music(music, seed: 3);

        // Four bars of four beats at 120 beats a minute last 2 s each, so the loop is exactly 8 s
        // of samples, with no tail that would break the repeat.
        Assert.Equal(4 * 2 * Synth.SampleRate, samples.Length);
        // The lower bound matters too: it catches music that comes out silent or too quiet, not
        // just too loud.
        Assert.InRange(samples.Max(MathF.Abs), 0.45f, 0.5f);
    }

    /// <summary>
    /// Each row holds one fault, and the line is that of the faulty key: the bad melody note is on
    /// 3, after music and chords. The last row shows that a misspelt key is an error and is not
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("voice: kazoo\nnotes: [C5]\n", 1, "unknown voice 'kazoo'")]
    [InlineData("voice: bell\nnotes: [C5, H5]\n", 2, "'H5' is not a note")]
    [InlineData("notes: [C5]\nlength: 0\n", 2, "length must lie")]
    [InlineData("music:\n  chords: [C, Xm]\n", 2, "'Xm' is not a chord")]
    [InlineData("music:\n  chords: [C]\n  melody: \"C5 - Q9\"\n", 3, "'Q9' is not a note")]
    [InlineData("notes: [C5]\nvoise: bell\n", 2, "voise")]
    public void A_faulty_description_fails_on_its_line(string description, int line, string message)
    {
        using var content = new ContentFixture().Write("sounds/common/bad.yaml", description);

        var error = Assert.Single(content.Run(new SoundStep()).Log.Errors);

        Assert.EndsWith("bad.yaml", error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
    }
}
