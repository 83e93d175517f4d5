/*
 * Renders descriptions into mono float samples. Effect and Music each size a buffer, let
 * Voice.Play add notes into it, and finish with Normalise, since overlapping notes can sum to more
 * than 1. Names must be checked beforehand, because the results of TryNote and TryChord are
 * ignored here. One seeded Random is passed through all the notes, so the order of the Play calls
 * is part of what makes a rebuild give the same samples.
 */
namespace Orvane.ContentBuild.Sounds;

/// <summary>Makes samples from a sound description: effects play once, music is a loop whose tail wraps into its start.</summary>
public static class Synth
{
    public const int SampleRate = 22050;
    private const int BeatsPerBar = 4;
    private const int StepsPerBar = 8;

    public static float[] Effect(SoundDescription sound, int seed)
    {
        var random = new Random(seed);
        // The last note starts after all the gaps and then sounds in full: three notes with step
        // 0.08 and length 0.2 take 2 * 0.08 + 0.2 = 0.36 seconds.
        var total = sound.Step * Math.Max(0, sound.Notes.Count - 1) + sound.Length;
        var buffer = new float[(int)(total * SampleRate) + 1];
        for (var i = 0; i < sound.Notes.Count; i++)
        {
            Pitch.TryNote(sound.Notes[i], out var frequency);
            var start = (int)(i * sound.Step * SampleRate);
            Voice.Play(
                sound.Voice,
                buffer,
                start,
                frequency,
                sound.Length,
                sound.Volume,
                sound.Slide,
                SampleRate,
                false,
                random
            );
        }
        return Normalise(buffer, sound.Volume);
    }

    public static float[] Music(MusicDescription music, int seed)
    {
        var random = new Random(seed);
        var bar = BeatsPerBar * 60f / music.Tempo;
        // The buffer is exactly the bars long, with no room for a tail; notes running past the end
        // wrap to the start, which makes the loop seamless.
        var buffer = new float[(int)(bar * music.Chords.Count * SampleRate)];
        for (var i = 0; i < music.Chords.Count; i++)
            PlayBar(buffer, music.Chords[i], (int)(i * bar * SampleRate), bar, random);
        PlayMelody(buffer, music, bar / StepsPerBar, random);
        return Normalise(buffer, music.Volume);
    }

    /// <summary>
    /// The pad lasts 1.15 bars, so each chord overlaps the next one's start. The bass plays the
    /// root an octave lower (MIDI 36 for a C chord, whose root is 48) on the first and third beats.
    /// </summary>
    private static void PlayBar(float[] buffer, string chord, int start, float bar, Random random)
    {
        Pitch.TryChord(chord, out var notes);
        foreach (var note in notes)
            Voice.Play("pad", buffer, start, Pitch.Frequency(note), bar * 1.15f, 0.12f, 0, SampleRate, true, random);
        var root = Pitch.Frequency(notes[0] - 12);
        var beat = bar / BeatsPerBar;
        Voice.Play("sine", buffer, start, root, beat * 1.8f, 0.35f, 0, SampleRate, true, random);
        Voice.Play(
            "sine",
            buffer,
            start + (int)(2 * beat * SampleRate),
            root,
            beat * 1.8f,
            0.28f,
            0,
            SampleRate,
            true,
            random
        );
    }

    private static void PlayMelody(float[] buffer, MusicDescription music, float step, Random random)
    {
        var tokens = MelodyTokens(music.Melody);
        // Rests and holds fail TryNote and are skipped, yet still use up their position, so later
        // notes keep their time.
        for (var i = 0; i < tokens.Count; i++)
        {
            if (!Pitch.TryNote(tokens[i], out var frequency))
                continue;
            // In "C5 - - E5" the first note gets held = 3 and lasts three steps plus a 0.6 second
            // tail, while E5 starts at step 3.
            var held = 1;
            while (i + held < tokens.Count && tokens[i + held] == "-")
                held++;
            var start = (int)(i * step * SampleRate);
            Voice.Play(music.Voice, buffer, start, frequency, step * held + 0.6f, 0.3f, 0, SampleRate, true, random);
        }
    }

    public static List<string> MelodyTokens(string melody) =>
        melody.Split([' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToList();

    /// <summary>Scales the loudest sample to the asked volume, so that descriptions say how loud, not how many voices.</summary>
    private static float[] Normalise(float[] buffer, float volume)
    {
        // An empty or silent buffer has peak 0 and is returned unchanged, avoiding a division by
        // zero. With peak 2 and volume 0.5, a sample of 1 becomes 0.25.
        var peak = buffer.Length == 0 ? 0 : buffer.Max(MathF.Abs);
        if (peak > 0)
            for (var i = 0; i < buffer.Length; i++)
                buffer[i] = buffer[i] / peak * Math.Clamp(volume, 0f, 1f);
        return buffer;
    }
}
