using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The music and effects sources, the interface clips, the end-of-match jingles and the sound switch.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public const float MusicVolume = 0.45f;
    /// <summary>Share of the music's volume left while a jingle plays over it.</summary>
    public const float MusicDuck = 0.25f;

    public AudioSource? audioMain;
    public AudioSource? Audio;
    public AudioClip? tapToBtnPlay;
    public AudioClip? clickBtn;
    public AudioClip? coin;
    public AudioClip? win;
    public AudioClip? lose;
    /// <summary>The shop's answer to a character the coins do not cover.</summary>
    public AudioClip? denied;
    /// <summary>The sound switch; on at every launch.</summary>
    public bool isCheckTurnOn;

    private float duckUntil = float.NegativeInfinity;

    protected override void Awake()
    {
        isCheckTurnOn = true;
        // The scene may hand in its own sources and clips; whatever it leaves out is the game's own.
        Audio ??= Source("Effects", loop: false, 1f);
        if (audioMain is null)
        {
            audioMain = Source("Music", loop: true, MusicVolume);
            audioMain.clip = GameSounds.Music;
            audioMain.playOnAwake = true;
        }
        tapToBtnPlay ??= GameSounds.TapToPlay;
        clickBtn ??= GameSounds.Click;
        coin ??= GameSounds.Coin;
        win ??= GameSounds.Win;
        lose ??= GameSounds.Lose;
        denied ??= GameSounds.Denied;
        // The music starts by itself when the scene comes up; the game only pauses and restarts it.
        if (audioMain.playOnAwake && !audioMain.isPlaying)
            audioMain.Play();
        events = MatchEvents.Of(world);
        events.Won += PlayWin;
        events.Lost += PlayLose;
    }

    private MatchEvents? events;

    private void PlayWin() => PlayEffect(win);

    private void PlayLose() => PlayEffect(lose);

    protected override void OnDestroy()
    {
        if (events is null)
            return;
        events.Won -= PlayWin;
        events.Lost -= PlayLose;
    }

    private AudioSource Source(string name, bool loop, float volume)
    {
        var go = new GameObject(world, name, transform);
        var source = go.AddComponent<AudioSource>();
        source.loop = loop;
        source.volume = volume;
        return source;
    }

    /// <summary>Plays <paramref name="clip"/> on the effects source when the sound is on; a jingle turns the music down while it lasts.</summary>
    public void PlayEffect(AudioClip? clip)
    {
        if (!isCheckTurnOn || Audio is null || clip is null)
            return;
        Audio.clip = clip;
        Audio.Play();
        if (clip == win || clip == lose)
            duckUntil = Time.time + clip.length;
    }

    protected override void Update()
    {
        if (audioMain is null)
            return;
        var target = Time.time < duckUntil ? MusicVolume * MusicDuck : MusicVolume;
        // Eased, so the music leans back and returns instead of jumping.
        audioMain.volume += (target - audioMain.volume) * MathX.Clamp01(Time.deltaTime * 8);
    }
}
