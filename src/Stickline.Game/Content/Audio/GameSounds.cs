using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The game's music and effects, made by <see cref="Synth"/> on first use. Clips are never written to after
/// they are made, so every world shares the same ones.
/// </summary>
public static class GameSounds
{
    public const float Bpm = 120;
    /// <summary>Four sections of eight bars: the tune, a second tune, the tune again fuller, a lighter bridge.</summary>
    public const int MusicBars = 32;
    public const float BeatSeconds = 60f / Bpm;

    private static readonly Lazy<AudioClip> MusicClip = new(MakeMusic);
    private static readonly Lazy<AudioClip> ClickClip = new(MakeClick);
    private static readonly Lazy<AudioClip> TapToPlayClip = new(MakeTapToPlay);
    private static readonly Lazy<AudioClip> CoinClip = new(MakeCoin);
    private static readonly Lazy<AudioClip> WinClip = new(MakeWin);
    private static readonly Lazy<AudioClip> LoseClip = new(MakeLose);
    private static readonly Lazy<AudioClip> DeniedClip = new(MakeDenied);
    private static readonly Lazy<AudioClip> LineLaidClip = new(MakeLineLaid);
    private static readonly Lazy<AudioClip> LineCutClip = new(MakeLineCut);
    private static readonly Lazy<AudioClip> TowerTakenClip = new(MakeTowerTaken);
    private static readonly Lazy<AudioClip> TowerLostClip = new(MakeTowerLost);

    /// <summary>Thirty-two bars in C major (64 s), made to loop.</summary>
    public static AudioClip Music => MusicClip.Value;
    public static AudioClip Click => ClickClip.Value;
    public static AudioClip TapToPlay => TapToPlayClip.Value;
    public static AudioClip Coin => CoinClip.Value;
    public static AudioClip Win => WinClip.Value;
    public static AudioClip Lose => LoseClip.Value;
    /// <summary>Two low buzzes: not enough coins.</summary>
    public static AudioClip Denied => DeniedClip.Value;
    /// <summary>A rising pluck: the player's line is laid.</summary>
    public static AudioClip LineLaid => LineLaidClip.Value;
    /// <summary>A short swish and a falling snap: the player's line is cut.</summary>
    public static AudioClip LineCut => LineCutClip.Value;
    /// <summary>A bright two-note fanfare: a tower taken.</summary>
    public static AudioClip TowerTaken => TowerTakenClip.Value;
    /// <summary>A dull falling thud: one of the player's towers lost.</summary>
    public static AudioClip TowerLost => TowerLostClip.Value;

    /// <summary>Every clip the game makes, for whoever checks them all.</summary>
    public static IEnumerable<AudioClip> All()
    {
        yield return Music;
        yield return Click;
        yield return TapToPlay;
        yield return Coin;
        yield return Win;
        yield return Lose;
        yield return Denied;
        yield return LineLaid;
        yield return LineCut;
        yield return TowerTaken;
        yield return TowerLost;
    }

    /// <summary>
    /// Turns a note number into the pitch that Tone and Chord take. Twelve steps make an octave,
    /// and fractions are allowed: MakeLose slides to 63.4.
    /// </summary>
    private static float N(float midi) => Synth.Midi(midi);

    // ---- music -----------------------------------------------------------------------------------

    // Chords of the four sections, a bar each: root and chord tones as MIDI notes. The first and third
    // sections are C, G, Am, F, then C, G, F, G; the second leans on the minor (Am, F, C, G); the bridge
    // rests on F and G before turning back to the top.
    private static readonly int[] BarRoots =
    {
        48, 43, 45, 41, 48, 43, 41, 43,
        45, 41, 48, 43, 45, 41, 43, 43,
        48, 43, 45, 41, 48, 43, 41, 43,
        41, 43, 45, 40, 41, 43, 41, 43,
    };

    private static readonly int[][] BarChords = Chords(
        "CGaF" + "CGFG" + "aFCG" + "aFGG" + "CGaF" + "CGFG" + "FGae" + "FGFG");

    private static int[][] Chords(string names) => Array.ConvertAll(names.ToCharArray(), c => c switch
    {
        'C' => new[] { 60, 64, 67 },
        'G' => new[] { 59, 62, 67 },
        'a' => new[] { 60, 64, 69 },
        'F' => new[] { 60, 65, 69 },
        'e' => new[] { 59, 64, 67 },
        _ => throw new ArgumentException("no chord " + c),
    });

    // The tune of the first section: (beat, beats held, MIDI note).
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

    // The second tune, over the minor section: longer notes that climb and settle.
    private static readonly (float beat, float beats, int note)[] SecondTune =
    {
        (0, 1.5f, 76), (1.5f, 0.5f, 74), (2, 2, 72),
        (4, 1.5f, 77), (5.5f, 0.5f, 76), (6, 2, 72),
        (8, 1, 79), (9, 1, 76), (10, 1, 72), (11, 1, 76),
        (12, 1.5f, 74), (13.5f, 0.5f, 71), (14, 2, 67),
        (16, 1.5f, 76), (17.5f, 0.5f, 77), (18, 2, 79),
        (20, 1, 81), (21, 1, 77), (22, 1, 72), (23, 1, 69),
        (24, 1.5f, 71), (25.5f, 0.5f, 74), (26, 2, 79),
        (28, 1, 77), (29, 1, 74), (30, 2, 71),
    };

    // The bridge's tune: a few high notes over the chords.
    private static readonly (float beat, float beats, int note)[] BridgeTune =
    {
        (0, 2, 81), (2, 2, 84), (4, 2, 83), (6, 2, 79),
        (8, 2, 81), (10, 2, 76), (12, 3, 79),
        (16, 2, 81), (18, 2, 84), (20, 2, 86), (22, 2, 83),
        (24, 2, 81), (26, 2, 77), (28, 2, 79), (30, 1, 74), (31, 1, 71),
    };

    private static AudioClip MakeMusic()
    {
        const float b = BeatSeconds;
        var s = new Synth(MusicBars * 4 * b, loop: true);
        var lead = new Envelope(0.008f, 0.12f, 0.55f, 0.1f);
        var soft = new Envelope(0.04f, 0.2f, 0.6f, 0.2f);
        for (var bar = 0; bar < MusicBars; bar++)
        {
            var t0 = bar * 4 * b;
            var root = BarRoots[bar];
            var section = bar / 8;
            var bridge = section == 3;
            // A bouncing bass: root, root, fifth; root, root, octave. The bridge holds its roots.
            if (bridge)
                s.Tone(t0, 3.8f * b, N(root), 0.3f, Wave.Triangle, soft);
            else
                foreach (var (beat, step) in new[] { (0f, 0), (0.75f, 0), (1.5f, 7), (2f, 0), (2.75f, 0), (3.5f, 12) })
                    s.Tone(t0 + beat * b, 0.18f, N(root + step), 0.34f, Wave.Triangle, Envelope.Pluck);
            var chord = Array.ConvertAll(BarChords[bar], n => N(n));
            if (bridge)
                s.Chord(t0, 3.8f * b, chord, 0.12f, Wave.Triangle, Envelope.Pad);
            else
                // Chord stabs on the off-beats.
                foreach (var beat in new[] { 0.5f, 1.5f, 2.5f, 3.5f })
                    s.Chord(t0 + beat * b, 0.12f, chord, 0.2f, Wave.Pulse, Envelope.Pluck);
            // Drums: kick on one and three (and a skip before three), clap on two and four, hats between;
            // the bridge keeps only a kick on one and soft hats.
            if (bridge)
            {
                s.Kick(t0, 0.35f);
                for (var e = 0; e < 4; e++)
                    s.Hat(t0 + (e + 0.5f) * b, 0.03f);
                continue;
            }
            foreach (var beat in new[] { 0f, 2f, 2.5f })
                s.Kick(t0 + beat * b, beat == 2.5f ? 0.3f : 0.5f);
            s.Clap(t0 + 1 * b, 0.2f).Clap(t0 + 3 * b, 0.2f);
            var hats = section == 2 ? 16 : 8;
            for (var e = 0; e < hats; e++)
                s.Hat(t0 + (e + 0.5f) * 4 * b / hats, e % 2 == 0 ? 0.05f : 0.035f);
        }
        Melody(s, Tune, 0, lead, 0.17f);
        Melody(s, SecondTune, 8 * 4, soft, 0.15f);
        Melody(s, Tune, 16 * 4, lead, 0.17f);
        // The third section answers the tune with an arpeggio an octave up, quietly.
        for (var bar = 16; bar < 24; bar++)
            for (var k = 0; k < 4; k++)
                s.Tone((bar * 4 + k + 0.25f) * b, 0.12f, N(BarChords[bar][k % 3] + 12), 0.05f, Wave.Sine, Envelope.Blip);
        Melody(s, BridgeTune, 24 * 4, soft, 0.13f);
        return s.ToClip("music", 0.55f);
    }

    private static void Melody(Synth s, (float beat, float beats, int note)[] tune, float fromBeat, Envelope env, float amp)
    {
        const float b = BeatSeconds;
        foreach (var (beat, beats, note) in tune)
        {
            var held = beats * b - 0.06f;
            var at = (fromBeat + beat) * b;
            s.Tone(at, held, N(note), amp, Wave.Pulse, env, vibrato: 0.004f);
            // A soft octave below thickens the lead without hiding the chords.
            s.Tone(at, held, N(note - 12), amp * 0.4f, Wave.Triangle, env);
        }
    }

    // ---- effects ---------------------------------------------------------------------------------

    private static AudioClip MakeClick()
    {
        var s = new Synth(0.09f);
        s.Tone(0, 0.025f, 1500, 0.6f, Wave.Sine, Envelope.Blip, slideTo: 850);
        // A 4 ms burst of noise over the start of the falling tone gives the click its hard edge.
        s.Noise(0, 0.004f, 0.15f, new Envelope(0.0005f, 0.002f, 0.5f, 0.01f), 0.7f);
        return s.ToClip("click", 0.5f);
    }

    private static AudioClip MakeTapToPlay()
    {
        // Two rising notes, the second starting 0.01 seconds after the first ends. Note 91 adds a
        // faint octave above 79, and holding stops at 0.19 of 0.32 seconds, leaving room for the
        // sound to die away.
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
        // Five semitones up, starting 5 ms after the first note ends; the long envelope lets this
        // one ring. The sine below doubles it an octave higher.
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
        // The chord enters as the run of five notes ends, at 0.45 seconds, and is held until 1.35
        // of the 2.1. Adding a note moves everything after it, so check the length.
        var at = notes.Length * step;
        s.Chord(at, 0.9f, new[] { N(72), N(76), N(79), N(84) }, 0.45f, Wave.Pulse, new Envelope(0.005f, 0.3f, 0.45f, 0.5f));
        s.Tone(at, 0.9f, N(48), 0.4f, Wave.Triangle, new Envelope(0.005f, 0.3f, 0.6f, 0.4f));
        s.Kick(at, 0.5f).Clap(at, 0.25f);
        // Sparkles over the held chord.
        foreach (var (dt, note) in new[] { (0.1f, 96), (0.25f, 100), (0.4f, 103), (0.55f, 108) })
            s.Tone(at + dt, 0.03f, N(note), 0.1f, Wave.Sine, new Envelope(0.002f, 0.05f, 0.3f, 0.25f));
        return s.ToClip("win", 0.75f);
    }

    private static AudioClip MakeLineLaid()
    {
        var s = new Synth(0.26f);
        var env = new Envelope(0.003f, 0.06f, 0.4f, 0.08f);
        s.Tone(0, 0.05f, N(67), 0.4f, Wave.Triangle, env, slideTo: N(72));
        s.Tone(0.06f, 0.08f, N(79), 0.35f, Wave.Triangle, env);
        s.Tone(0.06f, 0.08f, N(91), 0.08f, Wave.Sine, env);
        return s.ToClip("line", 0.5f);
    }

    private static AudioClip MakeLineCut()
    {
        var s = new Synth(0.3f);
        s.Noise(0, 0.08f, 0.35f, new Envelope(0.01f, 0.04f, 0.5f, 0.05f), 0.9f);
        s.Tone(0.05f, 0.1f, N(84), 0.35f, Wave.Square, new Envelope(0.002f, 0.05f, 0.3f, 0.06f), slideTo: N(64));
        return s.ToClip("cut", 0.5f);
    }

    private static AudioClip MakeTowerTaken()
    {
        var s = new Synth(0.55f);
        var env = new Envelope(0.003f, 0.08f, 0.6f, 0.15f);
        s.Tone(0, 0.09f, N(79), 0.35f, Wave.Pulse, env);
        s.Chord(0.1f, 0.2f, new[] { N(84), N(88) }, 0.3f, Wave.Pulse, env);
        s.Tone(0.1f, 0.2f, N(60), 0.3f, Wave.Triangle, env);
        s.Kick(0.1f, 0.3f);
        return s.ToClip("taken", 0.6f);
    }

    private static AudioClip MakeTowerLost()
    {
        var s = new Synth(0.6f);
        var env = new Envelope(0.01f, 0.1f, 0.6f, 0.2f);
        s.Tone(0, 0.12f, N(64), 0.35f, Wave.Triangle, env);
        s.Tone(0.14f, 0.22f, N(59), 0.35f, Wave.Triangle, env, slideTo: N(55));
        s.Tone(0.14f, 0.22f, N(43), 0.3f, Wave.Saw, env);
        s.Kick(0, 0.4f);
        return s.ToClip("lost", 0.6f);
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
            // The same pitch twice: the triangle carries the note and a quieter saw adds the
            // brassy edge.
            s.Tone(i * 0.34f, 0.26f, N(notes[i]), 0.35f, Wave.Triangle, env);
            s.Tone(i * 0.34f, 0.26f, N(notes[i]), 0.12f, Wave.Saw, env);
        }
        var last = new Envelope(0.03f, 0.2f, 0.75f, 0.35f);
        // The start, 1.02, is three steps of 0.34, so it has to change with the step or the number
        // of notes. The pitch sags by 0.6 of a semitone while the bass, two octaves below, holds
        // still.
        s.Tone(1.02f, 0.85f, N(64), 0.35f, Wave.Triangle, last, slideTo: N(63.4f), vibrato: 0.012f);
        s.Tone(1.02f, 0.85f, N(64), 0.12f, Wave.Saw, last, slideTo: N(63.4f), vibrato: 0.012f);
        s.Tone(1.02f, 0.85f, N(40), 0.25f, Wave.Triangle, last);
        return s.ToClip("lose", 0.7f);
    }
}
