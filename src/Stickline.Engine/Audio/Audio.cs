/*
 * Connects game objects to whatever plays sound. An AudioSource keeps the playback settings and
 * its own playing flag, and forwards each order to the world's IAudioBackend, passing itself so
 * that the backend can tell sources apart. SilentAudioBackend implements the same interface by
 * writing each order down as text.
 */
namespace Stickline.Engine;

/// <summary>Mono samples in -1..1, made in memory.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name;
        // The array is kept, not copied, so later changes to it show in the clip.
        this.samples = samples;
        frequency = sampleRate;
    }

    public string name { get; }
    public float[] samples { get; }
    public int frequency { get; }
    /// <summary>
    /// In seconds: 22,050 samples at 44,100 give 0.5. A zero rate gives 0 instead of a division by
    /// zero.
    /// </summary>
    public float length => frequency == 0 ? 0 : samples.Length / (float)frequency;

    public override string ToString() => name;
}

/// <summary>Plays clips through the world's audio backend.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public bool mute;
    public float volume = 1f;
    public bool playOnAwake;

    public bool isPlaying { get; internal set; }

    /// <summary>
    /// The clip must be set before this runs, or playOnAwake has no effect.
    /// </summary>
    protected internal override void Awake()
    {
        if (playOnAwake && clip is not null)
            Play();
    }

    public void Play()
    {
        if (clip is null)
            return;
        isPlaying = true;
        world.Audio.Play(this, clip);
    }

    /// <summary>
    /// Leaves clip and isPlaying as they are, so a one-shot alone does not make the source count as
    /// playing.
    /// </summary>
    public void PlayOneShot(AudioClip oneShot) => world.Audio.PlayOneShot(this, oneShot);

    public void Pause()
    {
        isPlaying = false;
        world.Audio.Pause(this);
    }

    public void UnPause()
    {
        if (clip is null)
            return;
        isPlaying = true;
        world.Audio.Resume(this);
    }

    public void Stop()
    {
        isPlaying = false;
        world.Audio.Stop(this);
    }

    protected internal override void OnDestroy() => world.Audio.Stop(this);
}

/// <summary>The sound device as the engine sees it; the host plays, tests record.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip);
    void PlayOneShot(AudioSource source, AudioClip clip);
    void Pause(AudioSource source);
    void Resume(AudioSource source);
    void Stop(AudioSource source);
}

/// <summary>No device: records what would have been played.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public List<string> Calls { get; } = new();

    public void Play(AudioSource source, AudioClip clip) => Calls.Add($"play {clip.name}");
    public void PlayOneShot(AudioSource source, AudioClip clip) => Calls.Add($"oneshot {clip.name}");
    /// <summary>
    /// Names the source's clip at the time of the call; without one, the name is left empty.
    /// </summary>
    public void Pause(AudioSource source) => Calls.Add($"pause {source.clip?.name}");
    public void Resume(AudioSource source) => Calls.Add($"resume {source.clip?.name}");
    public void Stop(AudioSource source) => Calls.Add($"stop {source.clip?.name}");
}
