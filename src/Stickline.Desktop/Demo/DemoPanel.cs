/*
 * Builds the demo's canvas in code, animates its ring and computes its two sounds as sample
 * arrays. DemoScene.Build calls Build last; parents are made before their children, since an
 * element is created under its parent's transform. After that nothing here runs except the two
 * click handlers, which work on locals they captured, and FillCycle, which follows the world's
 * clock. The sounds are made once during Build and then replayed.
 */
using System.Numerics;
using Stickline.Engine;
using Stickline.Game;

namespace Stickline.Desktop.Demo;

/// <summary>The demo's canvas: a title panel, a button that changes the title, a music toggle and a fill that runs round.</summary>
public static class DemoPanel
{
    public const string TapLabel = "Tap me";

    public static void Build(World world)
    {
        var canvasObject = new GameObject(world, "Canvas");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        // The widths below are chosen against this 1125-wide reference. The centred 1010 panel
        // leaves 57.5 on either side, and the two bottom buttons have centres 440 apart with half
        // widths of 280 and 150, which leaves a gap of 10.
        scaler.referenceResolution = new Vector2(1125, 2436);
        scaler.matchWidthOrHeight = 1;
        // Plays the tap blip only. The tune has a source of its own, so stopping the music does
        // not touch this one.
        var sounds = canvasObject.AddComponent<AudioSource>();

        var panel = Element(world, canvasObject.transform, "Panel", new(0.5f, 0), new(0, 70), new(1010, 330));
        var panelImage = panel.AddComponent<Image>();
        panelImage.color = Color.FromHex(0x1B2A41, 0.82f);
        panelImage.cornerRadius = 48;

        var title = Label(world, panel.transform, "Title", new(0, -40), new(900, 150), DemoScene.Title, 120);
        title.outline = true;
        var subtitle = Label(world, panel.transform, "Subtitle", new(0, 85), new(900, 70), "Drag a line from tower to tower", 46);
        subtitle.color = Color.FromHex(0xC9D6E8);

        var timer = Element(world, panel.transform, "Timer", new(1, 0), new(-36, 36), new(96, 96));
        var timerBack = timer.AddComponent<Image>();
        timerBack.sprite = Sprites.Ring;
        timerBack.color = Color.FromHex(0xFFFFFF, 0.25f);
        // Same sprite and size as the faint ring behind it, centred on it, so the filled part lies
        // exactly along the full outline.
        var fill = Element(world, timer.transform, "Fill", new(0.5f, 0.5f), Vector2.Zero, new(96, 96));
        var fillImage = fill.AddComponent<Image>();
        fillImage.sprite = Sprites.Ring;
        fillImage.color = Color.FromHex(0xF5B82E);
        fillImage.filled = true;
        fillImage.fillMethod = FillMethod.Radial360;
        // Goes on after the Image, because FillCycle looks the image up just once, in Awake.
        fill.AddComponent<FillCycle>();

        var button = Element(world, canvasObject.transform, "Tap Button", new(0.5f, 1), new(-110, -110), new(560, 160));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.color = Color.FromHex(0xF08A24);
        buttonImage.cornerRadius = 80;
        Label(world, button.transform, "Label", Vector2.Zero, new(540, 150), TapLabel, 64).outline = true;
        // Captured by the handler below, so the count lives as long as the button's handler, and
        // another call of Build starts again from zero.
        var clicks = 0;
        var click = DemoSounds.Click();
        button.AddComponent<Button>().OnClick(() =>
        {
            clicks++;
            // The first tap shows no number; the second gives "Tapped ×2".
            title.text = clicks == 1 ? "Tapped!" : $"Tapped ×{clicks}";
            sounds.PlayOneShot(click);
        });

        var music = Element(world, canvasObject.transform, "Music Button", new(0.5f, 1), new(330, -110), new(300, 160));
        var musicImage = music.AddComponent<Image>();
        musicImage.color = Color.FromHex(0x1B2A41, 0.85f);
        musicImage.cornerRadius = 80;
        var musicLabel = Label(world, music.transform, "Label", Vector2.Zero, new(280, 150), "Music", 54);
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.clip = DemoSounds.Tune();
        musicSource.loop = true;
        musicSource.volume = 0.35f;
        music.AddComponent<Button>().OnClick(() =>
        {
            if (musicSource.isPlaying)
                musicSource.Stop();
            else
                musicSource.Play();
            // Read back after the switch, so the label names what the next press will do and
            // follows the source's real state.
            musicLabel.text = musicSource.isPlaying ? "Stop" : "Music";
        });
    }

    /// <summary>
    /// Makes a child with a RectTransform placed relative to an anchor in its parent. Offsets used
    /// with edge anchors point inward: +70 at anchor y 0, -110 at anchor y 1.
    /// </summary>
    private static GameObject Element(World world, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(world, name, parent);
        go.AddComponent<RectTransform>().Anchor(anchor, position, size);
        return go;
    }

    /// <summary>
    /// The anchor is fixed at the parent's centre, so position is an offset from there. Returns the
    /// Text so that callers can restyle it or change its words later.
    /// </summary>
    private static Text Label(World world, Transform parent, string name, Vector2 position, Vector2 size, string text, float fontSize)
    {
        var go = Element(world, parent, name, new(0.5f, 0.5f), position, size);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        return label;
    }
}

/// <summary>Runs a filled image round once every few seconds.</summary>
public sealed class FillCycle : Component
{
    /// <summary>
    /// Seconds for one full round. It must not be zero, or the remainder in Update is not a number.
    /// </summary>
    public float period = 4f;
    private Image? image;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void Update()
    {
        // Taken from the clock rather than added up, so the frame rate cannot make it drift. At 5
        // seconds with a period of 4 the fill is 1 / 4 = 0.25; it drops back to 0 at each multiple
        // of the period.
        if (image is not null)
            image.fillAmount = world.Time.time % period / period;
    }
}

/// <summary>The demo's sounds, synthesised in memory.</summary>
public static class DemoSounds
{
    /// <summary>
    /// Samples per second. The synthesis and the clips must use the same rate, or pitch and length
    /// would be off.
    /// </summary>
    private const int Rate = 44100;

    /// <summary>A short bright blip.</summary>
    public static AudioClip Click()
    {
        // 44100 * 8 / 100 = 3528 samples, or 0.08 seconds. The multiplication has to come first,
        // as 8 / 100 in whole numbers is 0.
        var samples = new float[Rate * 8 / 100];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            // Rises to full in half a millisecond, then decays; at the end the exponential is
            // about 0.008, so the clip stops without an audible step.
            var envelope = MathF.Exp(-t * 60f) * MathF.Min(1, t * 2000f);
            // The factor on t starts at 1280 and sinks toward 880, which gives the blip its
            // falling pitch.
            samples[i] = 0.5f * envelope * MathF.Sin(2 * MathF.PI * (880f + 400f * MathF.Exp(-t * 80f)) * t);
        }
        return new AudioClip("click", samples, Rate);
    }

    /// <summary>A soft four-note arpeggio that loops without a seam (each note dies out before the next).</summary>
    public static AudioClip Tune()
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 659.25f, 587.33f, 739.99f, 880f, 739.99f };
        // A quarter of a second, 11025 samples; the eight notes make 88200 samples, a two-second
        // loop.
        var noteLength = Rate / 4;
        var samples = new float[noteLength * notes.Length];
        for (var n = 0; n < notes.Length; n++)
            for (var i = 0; i < noteLength; i++)
            {
                var t = i / (float)Rate;
                // The triangle wave starts at -1, so the 5 ms rise is needed to avoid a click. The
                // exponential alone would still leave about a tenth at the note's end; the last
                // factor takes it down to nearly nothing, which also keeps the loop's join quiet.
                var envelope = MathF.Min(1, t * 200f) * MathF.Exp(-t * 9f) * (1 - i / (float)noteLength);
                var phase = notes[n] * t;
                // The distance from phase to the nearest whole number, 0 to 0.5, stretched to -1
                // to 1: phase 0 gives -1, 0.25 gives 0 and 0.5 gives 1.
                var triangle = 4 * MathF.Abs(phase - MathF.Floor(phase + 0.5f)) - 1;
                samples[n * noteLength + i] = 0.4f * envelope * triangle;
            }
        return new AudioClip("tune", samples, Rate);
    }
}
