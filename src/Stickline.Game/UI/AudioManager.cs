using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The music and effects sources, the interface clips, the end-of-match jingles, the match's own short
/// sounds (the player's lines laid and cut, towers taken and lost) and the sound switch, which is kept
/// between launches with the two volumes (<see cref="SoundSettings"/>).
/// </summary>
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
    /// <summary>The player's line laid, the player's line cut, a tower taken by the player, one of the player's lost.</summary>
    public AudioClip? lineLaid;
    public AudioClip? lineCut;
    public AudioClip? towerTaken;
    public AudioClip? towerLost;
    /// <summary>The match's own sounds, apart from the effects source so they never cut a jingle short.</summary>
    public AudioSource? matchEffects;
    /// <summary>The sound switch, as the player last left it.</summary>
    public bool soundOn;

    private float duckUntil = float.NegativeInfinity;

    protected override void Awake()
    {
        soundOn = SoundSettings.SoundOn(world);
        // The switch follows the parity of the presses: a switch kept off counts as one press already.
        FunctionsAndParameters.countClickSounds = soundOn ? 0 : 1;
        // The scene may hand in its own sources and clips; whatever it leaves out is the game's own.
        Audio ??= Source("Effects", loop: false, 1f);
        matchEffects ??= Source("MatchEffects", loop: false, 1f);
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
        lineLaid ??= GameSounds.LineLaid;
        lineCut ??= GameSounds.LineCut;
        towerTaken ??= GameSounds.TowerTaken;
        towerLost ??= GameSounds.TowerLost;
        denied ??= GameSounds.Denied;
        // The music starts by itself when the scene comes up; the game only pauses and restarts it.
        if (audioMain.playOnAwake && !audioMain.isPlaying && soundOn)
            audioMain.Play();
        audioMain.volume = MusicLevel;
        events = MatchEvents.Of(world);
        events.Won += PlayWin;
        events.Lost += PlayLose;
        events.LineLaid += OnLineLaid;
        events.LineCut += OnLineCut;
        events.TowerChanged += OnTowerChanged;
    }

    /// <summary>The music's volume at the player's step, before any ducking.</summary>
    private float MusicLevel => MusicVolume * SoundSettings.Music(world) / SoundSettings.Steps;

    private float EffectsLevel => (float)SoundSettings.Effects(world) / SoundSettings.Steps;

    private void OnLineLaid(FactionType origin)
    {
        if (origin == FactionType.Player)
            PlayMatchEffect(lineLaid);
    }

    private void OnLineCut(FactionType origin)
    {
        if (origin == FactionType.Player)
            PlayMatchEffect(lineCut);
    }

    private void OnTowerChanged(BuildingController tower, FactionType from, FactionType to)
    {
        if (to == FactionType.Player)
            PlayMatchEffect(towerTaken);
        else if (from == FactionType.Player)
            PlayMatchEffect(towerLost);
    }

    /// <summary>A sound of the match itself: only while it runs, and only with the sound on.</summary>
    private void PlayMatchEffect(AudioClip? clip)
    {
        if (!soundOn || matchEffects is null || clip is null || LevelManager.Of(world).gameState != GameEnums.GameState.Gameplay)
            return;
        matchEffects.clip = clip;
        matchEffects.Play();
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
        events.LineLaid -= OnLineLaid;
        events.LineCut -= OnLineCut;
        events.TowerChanged -= OnTowerChanged;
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
        if (!soundOn || Audio is null || clip is null)
            return;
        Audio.clip = clip;
        Audio.Play();
        if (clip == win || clip == lose)
            duckUntil = Time.time + clip.length;
    }

    protected override void Update()
    {
        var effects = EffectsLevel;
        if (Audio is not null)
            Audio.volume = effects;
        if (matchEffects is not null)
            matchEffects.volume = effects;
        if (audioMain is null)
            return;
        var target = Time.time < duckUntil ? MusicLevel * MusicDuck : MusicLevel;
        // Eased, so the music leans back and returns instead of jumping.
        audioMain.volume += (target - audioMain.volume) * MathX.Clamp01(Time.deltaTime * 8);
    }
}
