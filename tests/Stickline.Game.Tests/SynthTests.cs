/*
 * Checks synthesised sound by measuring raw samples: pitch by counting sign changes, loudness by
 * the peak and silence by exact zeros. Two tests render a single tone through Synth, and the last
 * goes through the finished clips of GameSounds.
 */
using Stickline.Engine;

namespace Stickline.Game.Tests;

public class SynthTests
{
    /// <summary>
    /// Counts sign changes between neighbours from index from up to, but not including, to. Zero
    /// counts as positive, so a step from 0 to 0.1 is no crossing.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> s, int from, int to)
    {
        var n = 0;
        for (var i = from + 1; i < to; i++)
            if (s[i - 1] < 0 != s[i] < 0)
                n++;
        return n;
    }

    [Theory]
    [InlineData(220f, Wave.Sine)]
    [InlineData(440f, Wave.Triangle)]
    [InlineData(880f, Wave.Square)]
    public void A_tone_has_its_pitch_and_its_envelope_ends_in_silence(float freq, Wave wave)
    {
        // Starting at 0.1 s, held 0.5 s and released over 0.1 s, the tone must be silent before
        // 0.1 s and after 0.7 s.
        var s = new Synth(1f).Tone(0.1f, 0.5f, freq, 0.5f, wave, new Envelope(0.01f, 0.05f, 0.6f, 0.1f));
        var rate = s.SampleRate;
        // Two crossings a period over the half second held.
        Assert.InRange(ZeroCrossings(s.Samples, (int)(0.1f * rate), (int)(0.6f * rate)), freq - 2, freq + 2);
        Assert.All(s.Samples[..(int)(0.1f * rate)].ToArray(), v => Assert.Equal(0, v));
        Assert.All(s.Samples[(int)(0.7f * rate + 1)..].ToArray(), v => Assert.Equal(0, v));
        var peak = 0f;
        foreach (var v in s.Samples)
            peak = MathF.Max(peak, MathF.Abs(v));
        Assert.InRange(peak, 0.45f, 0.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_looping_buffer_carries_a_note_ringing_past_its_end_round_to_its_start(bool loop)
    {
        // The note is held from 0.9 s to 1.1 s in a one-second buffer, so looping must bring its
        // tail into the first 0.1 s.
        var s = new Synth(1f, loop: loop).Tone(0.9f, 0.2f, 300, 0.5f, Wave.Sine, Envelope.Pad);
        var head = s.Samples[..(int)(0.1f * s.SampleRate)].ToArray();
        Assert.Equal(loop, head.Any(v => MathF.Abs(v) > 0.1f));
    }

    [Fact]
    public void The_music_is_a_whole_number_of_bars_and_every_clip_is_in_range()
    {
        var music = GameSounds.Music;
        // Four beats make a bar. Comparing to one decimal place leaves no room for a whole sample
        // too many or too few.
        Assert.Equal(GameSounds.MusicBars * 4 * GameSounds.BeatSeconds * music.frequency, music.samples.Length, 1);
        foreach (var clip in GameSounds.All())
        {
            var peak = clip.samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 1f);
            Assert.DoesNotContain(clip.samples, float.IsNaN);
            // An effect ends quiet, so it never stops on a click.
            if (clip != music)
                Assert.True(MathF.Abs(clip.samples[^1]) < 0.01f, clip.name);
        }
    }
}
