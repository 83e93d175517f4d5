namespace Orvane.ContentBuild.Sounds;

/// <summary>The instruments sounds are made of; each plays one note of a given frequency and length, with its own envelope.</summary>
public static class Voice
{
    public static readonly IReadOnlyList<string> Names =
    [
        "sine",
        "triangle",
        "square",
        "noise",
        "pluck",
        "bell",
        "pop",
        "pad",
    ];

    /// <summary>Adds one note into <paramref name="buffer"/> from <paramref name="start"/>, wrapping round the end when <paramref name="wrap"/> is set.</summary>
    public static void Play(
        string voice,
        float[] buffer,
        int start,
        float frequency,
        float seconds,
        float volume,
        float slide,
        int sampleRate,
        bool wrap,
        Random random
    )
    {
        var count = (int)(seconds * sampleRate);
        var pluck = voice == "pluck" ? PluckString(frequency, sampleRate, random) : null;
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var index = start + i;
            if (index >= buffer.Length)
            {
                if (!wrap)
                    break;
                index %= buffer.Length;
            }
            var t = (float)i / sampleRate;
            var progress = (float)i / count;
            var f = frequency * MathF.Pow(2f, slide * progress / 12f);
            phase += f / sampleRate;
            var sample = voice switch
            {
                "pluck" => pluck![i % pluck.Length],
                "noise" => (float)(random.NextDouble() * 2 - 1),
                _ => Wave(voice, phase, t),
            };
            if (pluck is not null)
                Damp(pluck, i);
            buffer[index] += sample * volume * Envelope(voice, t, seconds);
        }
    }

    private static float Wave(string voice, double phase, float t)
    {
        var p = (float)(phase - Math.Floor(phase));
        return voice switch
        {
            "triangle" => 4f * MathF.Abs(p - 0.5f) - 1f,
            "square" => (p < 0.5f ? 0.6f : -0.6f) + 0.4f * MathF.Sin(2 * MathF.PI * p),
            "bell" => MathF.Sin(2 * MathF.PI * p + 2.2f * MathF.Exp(-6f * t) * MathF.Sin(2 * MathF.PI * p * 3.5f)),
            "pad" => 0.6f * MathF.Sin(2 * MathF.PI * p) + 0.4f * (4f * MathF.Abs(p - 0.5f) - 1f),
            _ => MathF.Sin(2 * MathF.PI * p),
        };
    }

    /// <summary>Attack and release shapes for each voice; all start and end at silence, so nothing clicks.</summary>
    private static float Envelope(string voice, float t, float length)
    {
        var (attack, decay) = voice switch
        {
            "pad" => (length * 0.3f, 0f),
            "bell" => (0.004f, 3.5f),
            "pluck" => (0.002f, 2.5f),
            "pop" => (0.003f, 18f),
            "noise" => (0.002f, 25f),
            _ => (0.006f, 6f),
        };
        var rise = attack > 0 ? MathF.Min(1f, t / attack) : 1f;
        var fall = decay > 0 ? MathF.Exp(-decay * t) : 1f;
        var release = MathF.Min(1f, (length - t) / MathF.Min(0.05f, length * 0.3f));
        if (voice == "pad")
            release = MathF.Min(1f, (length - t) / (length * 0.3f));
        return rise * fall * MathF.Max(0f, release);
    }

    private static float[] PluckString(float frequency, int sampleRate, Random random)
    {
        var length = Math.Max(2, (int)(sampleRate / frequency));
        var line = new float[length];
        for (var i = 0; i < length; i++)
            line[i] = (float)(random.NextDouble() * 2 - 1);
        return line;
    }

    // A plucked string: each pass round the delay line averages neighbours, which softens the tone as it dies.
    private static void Damp(float[] line, int i)
    {
        var a = i % line.Length;
        var b = (i + 1) % line.Length;
        line[a] = 0.498f * (line[a] + line[b]);
    }
}
