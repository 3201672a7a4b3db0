using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The game's music and effects, made by <see cref="Synth"/> on first use. Clips are never written to after
/// they are made, so every world shares the same ones.
/// </summary>
public static class GameSounds
{
    public const float Bpm = 120;
    public const int MusicBars = 8;
    public const float BeatSeconds = 60f / Bpm;

    private static readonly Lazy<AudioClip> music = new(MakeMusic);
    private static readonly Lazy<AudioClip> click = new(MakeClick);
    private static readonly Lazy<AudioClip> tapToPlay = new(MakeTapToPlay);
    private static readonly Lazy<AudioClip> coin = new(MakeCoin);
    private static readonly Lazy<AudioClip> win = new(MakeWin);
    private static readonly Lazy<AudioClip> lose = new(MakeLose);
    private static readonly Lazy<AudioClip> denied = new(MakeDenied);

    /// <summary>Eight bars in C major, made to loop.</summary>
    public static AudioClip Music => music.Value;
    public static AudioClip Click => click.Value;
    public static AudioClip TapToPlay => tapToPlay.Value;
    public static AudioClip Coin => coin.Value;
    public static AudioClip Win => win.Value;
    public static AudioClip Lose => lose.Value;
    /// <summary>Two low buzzes: not enough coins.</summary>
    public static AudioClip Denied => denied.Value;

    private static float N(float midi) => Synth.Midi(midi);

    // ---- music -----------------------------------------------------------------------------------

    // C, G, Am, F, then C, G, F, G to turn back to the top: root and chord tones as MIDI notes.
    private static readonly int[] BarRoots = { 48, 43, 45, 41, 48, 43, 41, 43 };
    private static readonly int[][] BarChords =
    {
        new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 60, 64, 69 }, new[] { 60, 65, 69 },
        new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 60, 65, 69 }, new[] { 59, 62, 67 },
    };

    // The tune: (beat, beats held, MIDI note).
    private static readonly (float beat, float beats, int note)[] Tune =
    {
        (0, 0.5f, 76), (0.5f, 0.5f, 79), (1, 1, 84), (2, 0.5f, 79), (2.5f, 0.5f, 76), (3, 1, 79),
        (4, 0.5f, 74), (4.5f, 0.5f, 79), (5, 1, 83), (6, 0.5f, 81), (6.5f, 0.5f, 79), (7, 1, 74),
        (8, 0.5f, 72), (8.5f, 0.5f, 76), (9, 1, 81), (10, 0.5f, 79), (10.5f, 0.5f, 76), (11, 1, 72),
        (12, 0.5f, 77), (12.5f, 0.5f, 76), (13, 0.5f, 77), (13.5f, 0.5f, 81), (14, 2, 79),
        (16, 0.5f, 76), (16.5f, 0.5f, 79), (17, 1, 84), (18, 0.5f, 79), (18.5f, 0.5f, 76), (19, 1, 79),
        (20, 0.5f, 74), (20.5f, 0.5f, 79), (21, 1, 83), (22, 0.5f, 81), (22.5f, 0.5f, 79), (23, 1, 74),
        (24, 0.5f, 81), (24.5f, 0.5f, 79), (25, 0.5f, 77), (25.5f, 0.5f, 76), (26, 0.5f, 77), (26.5f, 0.5f, 81), (27, 1, 84),
        (28, 0.5f, 83), (28.5f, 0.5f, 81), (29, 0.5f, 79), (29.5f, 0.5f, 77), (30, 1, 74), (31, 0.5f, 67), (31.5f, 0.5f, 71),
    };

    private static AudioClip MakeMusic()
    {
        const float b = BeatSeconds;
        var s = new Synth(MusicBars * 4 * b, loop: true);
        var lead = new Envelope(0.008f, 0.12f, 0.55f, 0.1f);
        for (var bar = 0; bar < MusicBars; bar++)
        {
            var t0 = bar * 4 * b;
            var root = BarRoots[bar];
            // A bouncing bass: root, root, fifth; root, root, octave.
            foreach (var (beat, step) in new[] { (0f, 0), (0.75f, 0), (1.5f, 7), (2f, 0), (2.75f, 0), (3.5f, 12) })
                s.Tone(t0 + beat * b, 0.18f, N(root + step), 0.34f, Wave.Triangle, Envelope.Pluck);
            // Chord stabs on the off-beats.
            var chord = Array.ConvertAll(BarChords[bar], n => N(n));
            foreach (var beat in new[] { 0.5f, 1.5f, 2.5f, 3.5f })
                s.Chord(t0 + beat * b, 0.12f, chord, 0.2f, Wave.Pulse, Envelope.Pluck);
            // Drums: kick on one and three (and a skip before three), clap on two and four, hats between.
            foreach (var beat in new[] { 0f, 2f, 2.5f })
                s.Kick(t0 + beat * b, beat == 2.5f ? 0.3f : 0.5f);
            s.Clap(t0 + 1 * b, 0.2f).Clap(t0 + 3 * b, 0.2f);
            for (var e = 0; e < 8; e++)
                s.Hat(t0 + (e + 0.5f) * b / 2, e % 2 == 0 ? 0.05f : 0.035f);
        }
        foreach (var (beat, beats, note) in Tune)
        {
            var held = beats * b - 0.06f;
            s.Tone(beat * b, held, N(note), 0.17f, Wave.Pulse, lead, vibrato: 0.004f);
            // A soft octave below thickens the lead without hiding the chords.
            s.Tone(beat * b, held, N(note - 12), 0.07f, Wave.Triangle, lead);
        }
        return s.ToClip("music", 0.55f);
    }

    // ---- effects ---------------------------------------------------------------------------------

    private static AudioClip MakeClick()
    {
        var s = new Synth(0.09f);
        s.Tone(0, 0.025f, 1500, 0.6f, Wave.Sine, Envelope.Blip, slideTo: 850);
        s.Noise(0, 0.004f, 0.15f, new Envelope(0.0005f, 0.002f, 0.5f, 0.01f), 0.7f);
        return s.ToClip("click", 0.5f);
    }

    private static AudioClip MakeTapToPlay()
    {
        var s = new Synth(0.32f);
        var env = new Envelope(0.004f, 0.05f, 0.6f, 0.09f);
        s.Tone(0, 0.06f, N(72), 0.5f, Wave.Triangle, env, slideTo: N(74));
        s.Tone(0.07f, 0.12f, N(79), 0.5f, Wave.Triangle, env, slideTo: N(84));
        s.Tone(0.07f, 0.12f, N(91), 0.12f, Wave.Sine, env);
        return s.ToClip("tap", 0.6f);
    }

    private static AudioClip MakeCoin()
    {
        var s = new Synth(0.5f);
        s.Tone(0, 0.07f, N(83), 0.4f, Wave.Pulse, new Envelope(0.002f, 0.02f, 0.8f, 0.01f));
        s.Tone(0.075f, 0.08f, N(88), 0.4f, Wave.Pulse, new Envelope(0.002f, 0.25f, 0.15f, 0.25f));
        s.Tone(0.075f, 0.08f, N(100), 0.08f, Wave.Sine, new Envelope(0.002f, 0.2f, 0.1f, 0.2f));
        return s.ToClip("coin", 0.55f);
    }

    private static AudioClip MakeWin()
    {
        var s = new Synth(2.1f);
        var step = 0.09f;
        var notes = new[] { 72, 76, 79, 84, 88 };
        for (var i = 0; i < notes.Length; i++)
            s.Tone(i * step, step, N(notes[i]), 0.3f, Wave.Pulse, new Envelope(0.003f, 0.05f, 0.6f, 0.05f));
        var at = notes.Length * step;
        s.Chord(at, 0.9f, new[] { N(72), N(76), N(79), N(84) }, 0.45f, Wave.Pulse, new Envelope(0.005f, 0.3f, 0.45f, 0.5f));
        s.Tone(at, 0.9f, N(48), 0.4f, Wave.Triangle, new Envelope(0.005f, 0.3f, 0.6f, 0.4f));
        s.Kick(at, 0.5f).Clap(at, 0.25f);
        // Sparkles over the held chord.
        foreach (var (dt, note) in new[] { (0.1f, 96), (0.25f, 100), (0.4f, 103), (0.55f, 108) })
            s.Tone(at + dt, 0.03f, N(note), 0.1f, Wave.Sine, new Envelope(0.002f, 0.05f, 0.3f, 0.25f));
        return s.ToClip("win", 0.75f);
    }

    private static AudioClip MakeDenied()
    {
        var s = new Synth(0.32f);
        var env = new Envelope(0.004f, 0.03f, 0.7f, 0.04f);
        s.Tone(0, 0.09f, N(50), 0.32f, Wave.Saw, env);
        s.Tone(0.13f, 0.12f, N(47), 0.32f, Wave.Saw, env, slideTo: N(45));
        return s.ToClip("denied", 0.5f);
    }

    private static AudioClip MakeLose()
    {
        var s = new Synth(2.3f);
        // Three falling steps and a long sagging last note: the sad trombone of cartoons.
        var env = new Envelope(0.03f, 0.08f, 0.8f, 0.08f);
        var notes = new[] { 67, 66, 65 };
        for (var i = 0; i < notes.Length; i++)
        {
            s.Tone(i * 0.34f, 0.26f, N(notes[i]), 0.35f, Wave.Triangle, env);
            s.Tone(i * 0.34f, 0.26f, N(notes[i]), 0.12f, Wave.Saw, env);
        }
        var last = new Envelope(0.03f, 0.2f, 0.75f, 0.35f);
        s.Tone(1.02f, 0.85f, N(64), 0.35f, Wave.Triangle, last, slideTo: N(63.4f), vibrato: 0.012f);
        s.Tone(1.02f, 0.85f, N(64), 0.12f, Wave.Saw, last, slideTo: N(63.4f), vibrato: 0.012f);
        s.Tone(1.02f, 0.85f, N(40), 0.25f, Wave.Triangle, last);
        return s.ToClip("lose", 0.7f);
    }
}
