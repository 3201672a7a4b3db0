using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The shape of one oscillator period.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Square,
    /// <summary>A square with a quarter duty cycle: thinner and brighter, the classic chip lead.</summary>
    Pulse,
    Saw,
}

/// <summary>
/// Attack, decay to a sustain level, and a release after the note's length; seconds and a 0..1 level.
/// The release is part of the note, so a note never ends on a jump.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>A struck note: quick attack, dies away.</summary>
    public static readonly Envelope Pluck = new(0.004f, 0.18f, 0.25f, 0.08f);
    public static readonly Envelope Pad = new(0.03f, 0.1f, 0.8f, 0.12f);
    public static readonly Envelope Blip = new(0.002f, 0.03f, 0.5f, 0.03f);

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float At(float t, float held)
    {
        if (t < 0)
            return 0;
        var level = LevelWhileHeld(MathF.Min(t, held));
        if (t <= held)
            return level;
        return release <= 0 ? 0 : level * MathF.Max(0, 1 - (t - held) / release);
    }

    private float LevelWhileHeld(float t)
    {
        if (t < attack)
            return t / attack;
        t -= attack;
        return t < decay ? 1 - (1 - sustain) * (t / decay) : sustain;
    }
}

/// <summary>
/// A small mixing synthesiser: notes, chords, drums and noise are added into one mono buffer, which becomes an
/// <see cref="AudioClip"/>. A looping buffer wraps what rings past its end round to its start, so the seam of
/// the loop is as smooth as any other beat.
/// </summary>
public sealed class Synth
{
    private readonly float[] mix;
    // A fixed seed: the same sound every run.
    private uint noiseState = 0x9E3779B9;

    public Synth(float seconds, int sampleRate = DefaultRate, bool loop = false)
    {
        SampleRate = sampleRate;
        Loop = loop;
        mix = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
    }

    public const int DefaultRate = 22050;

    public int SampleRate { get; }
    public bool Loop { get; }
    public float Seconds => mix.Length / (float)SampleRate;
    public ReadOnlySpan<float> Samples => mix;

    /// <summary>Frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    /// <summary>One period of <paramref name="wave"/> at phase <paramref name="p"/> (0..1).</summary>
    public static float Osc(Wave wave, float p)
    {
        p -= MathF.Floor(p);
        return wave switch
        {
            Wave.Sine => MathF.Sin(2 * MathF.PI * p),
            Wave.Triangle => p < 0.5f ? 4 * p - 1 : 3 - 4 * p,
            Wave.Square => p < 0.5f ? 1 : -1,
            Wave.Pulse => p < 0.25f ? 1 : -1,
            _ => 2 * p - 1,
        };
    }

    /// <summary>
    /// Adds a note from <paramref name="start"/> held for <paramref name="held"/> seconds (plus the envelope's
    /// release). <paramref name="slideTo"/> glides the pitch there over the held time; <paramref name="vibrato"/>
    /// wobbles it by that share at 5.5 Hz.
    /// </summary>
    public Synth Tone(float start, float held, float freq, float amp, Wave wave, Envelope env, float slideTo = 0, float vibrato = 0)
    {
        var length = held + env.release;
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var f = slideTo > 0 ? freq * MathF.Pow(slideTo / freq, MathF.Min(1, t / MathF.Max(held, 1e-4f))) : freq;
            if (vibrato > 0)
                f *= 1 + vibrato * MathF.Sin(2 * MathF.PI * 5.5f * t);
            phase += f / SampleRate;
            Add(first + i, amp * env.At(t, held) * Osc(wave, phase));
        }
        return this;
    }

    /// <summary>Several notes struck together, the sum kept at <paramref name="amp"/>.</summary>
    public Synth Chord(float start, float held, float[] freqs, float amp, Wave wave, Envelope env)
    {
        foreach (var f in freqs)
            Tone(start, held, f, amp / MathF.Sqrt(freqs.Length), wave, env);
        return this;
    }

    /// <summary>Noise through a one-pole low-pass: <paramref name="brightness"/> 1 is white, near 0 a rumble.</summary>
    public Synth Noise(float start, float held, float amp, Envelope env, float brightness = 1f)
    {
        var first = (int)(start * SampleRate);
        var count = (int)((held + env.release) * SampleRate);
        var k = Math.Clamp(brightness, 0.001f, 1f);
        var y = 0f;
        for (var i = 0; i < count; i++)
        {
            y += k * (NextNoise() - y);
            Add(first + i, amp * env.At(i / (float)SampleRate, held) * y);
        }
        return this;
    }

    /// <summary>A bass drum: a sine that falls from a knock to a thud.</summary>
    public Synth Kick(float start, float amp = 0.9f) =>
        Tone(start, 0.06f, 160, amp, Wave.Sine, new Envelope(0.001f, 0.06f, 0.6f, 0.14f), slideTo: 48);

    /// <summary>A hand clap: bright noise with a short tail.</summary>
    public Synth Clap(float start, float amp = 0.35f) =>
        Noise(start, 0.01f, amp, new Envelope(0.001f, 0.01f, 0.7f, 0.12f), 0.55f);

    /// <summary>A closed hi-hat tick.</summary>
    public Synth Hat(float start, float amp = 0.12f) =>
        Noise(start, 0.005f, amp, new Envelope(0.0005f, 0.005f, 0.6f, 0.035f), 1f);

    /// <summary>The buffer scaled so its loudest sample is <paramref name="peak"/>, as a clip.</summary>
    public AudioClip ToClip(string name, float peak = 0.8f)
    {
        var max = 0f;
        foreach (var s in mix)
            max = MathF.Max(max, MathF.Abs(s));
        var gain = max > 0 ? peak / max : 0;
        var samples = new float[mix.Length];
        for (var i = 0; i < mix.Length; i++)
            samples[i] = mix[i] * gain;
        return new AudioClip(name, samples, SampleRate);
    }

    private void Add(int index, float value)
    {
        if (index < 0)
            return;
        if (index >= mix.Length)
        {
            if (!Loop)
                return;
            index %= mix.Length;
        }
        mix[index] += value;
    }

    private float NextNoise()
    {
        // xorshift32: cheap, and the same hiss every time.
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return noiseState / (float)uint.MaxValue * 2 - 1;
    }
}
