using System.Buffers.Binary;

namespace Lanes.Desktop.Platform;

/// <summary>
/// The game's five effects drawn as short waves in code, so the client has its sounds without shipping
/// any audio files. Each is 16-bit mono PCM wrapped as a WAV file.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>The effects the game plays by name.</summary>
    public static readonly string[] Names = { "alert", "gamestart", "battle", "health", "damage" };

    /// <summary>The samples of a named effect, from -1 to 1; null for a name the game does not use.</summary>
    public static float[]? Samples(string name) => Shape(name) is { } s ? Normalised(s) : null;

    private static float[]? Shape(string name) => name switch
    {
        // Two short bright pings: something needs the player's attention.
        "alert" => Concat(Tone(880, 0.09, 0.5), Silence(0.04), Tone(1320, 0.12, 0.5)),
        // A rising major arpeggio.
        "gamestart" => Concat(Tone(523.25, 0.1, 0.45), Tone(659.25, 0.1, 0.45), Tone(783.99, 0.1, 0.45), Tone(1046.5, 0.25, 0.45)),
        // A low thump under a burst of noise: a clash.
        "battle" => Mix(Sweep(140, 55, 0.3, 0.7), Noise(0.18, 0.35, 7)),
        // A soft upward shimmer.
        "health" => Concat(Sweep(600, 1200, 0.25, 0.4), Tone(1200, 0.12, 0.3)),
        // A short falling buzz.
        "damage" => Square(Sweep(320, 110, 0.22, 0.35)),
        _ => null,
    };

    // Mixed layers can add up past full scale; bring the loudest peak back under it.
    private static float[] Normalised(float[] s)
    {
        var peak = s.Length == 0 ? 0 : s.Max(MathF.Abs);
        if (peak <= 0.9f) return s;
        var k = 0.9f / peak;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>A named effect as the bytes of a WAV file; null for an unknown name.</summary>
    public static byte[]? Wav(string name) => Samples(name) is { } s ? EncodeWav(s) : null;

    /// <summary>Wraps samples as a 16-bit mono PCM WAV file.</summary>
    public static byte[] EncodeWav(float[] samples)
    {
        var dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            var v = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], v);
        }
        return b;
    }

    private static int Count(double seconds) => (int)(seconds * SampleRate);

    // Attack and release ramps keep the effects from clicking at their ends.
    private static float Envelope(int i, int n)
    {
        var attack = Math.Min(n / 10, SampleRate / 200);
        if (i < attack) return i / (float)Math.Max(1, attack);
        var t = (i - attack) / (float)Math.Max(1, n - attack);
        return MathF.Pow(1 - t, 1.6f);
    }

    private static float[] Tone(double freq, double seconds, double amp)
    {
        var n = Count(seconds);
        var r = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var v = Math.Sin(2 * Math.PI * freq * t) + 0.25 * Math.Sin(4 * Math.PI * freq * t);
            r[i] = (float)(v / 1.25 * amp) * Envelope(i, n);
        }
        return r;
    }

    private static float[] Sweep(double from, double to, double seconds, double amp)
    {
        var n = Count(seconds);
        var r = new float[n];
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var f = from + (to - from) * i / n;
            phase += 2 * Math.PI * f / SampleRate;
            r[i] = (float)(Math.Sin(phase) * amp) * Envelope(i, n);
        }
        return r;
    }

    private static float[] Noise(double seconds, double amp, int seed)
    {
        var n = Count(seconds);
        var r = new float[n];
        var rng = new Random(seed);
        float low = 0;
        for (var i = 0; i < n; i++)
        {
            // A one-pole low-pass turns white hiss into something closer to a hit.
            low += 0.35f * ((float)(rng.NextDouble() * 2 - 1) - low);
            r[i] = (float)(low * amp * 2) * Envelope(i, n);
        }
        return r;
    }

    private static float[] Square(float[] wave)
    {
        var r = new float[wave.Length];
        for (var i = 0; i < wave.Length; i++) r[i] = MathF.Tanh(wave[i] * 6) * 0.3f * Envelope(i, wave.Length);
        return r;
    }

    private static float[] Silence(double seconds) => new float[Count(seconds)];

    private static float[] Concat(params float[][] parts) => parts.SelectMany(p => p).ToArray();

    private static float[] Mix(float[] a, float[] b)
    {
        var r = new float[Math.Max(a.Length, b.Length)];
        for (var i = 0; i < r.Length; i++) r[i] = (i < a.Length ? a[i] : 0) + (i < b.Length ? b[i] : 0);
        return r;
    }
}
