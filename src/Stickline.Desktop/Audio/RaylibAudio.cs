/*
 * Keeps three caches of native Raylib handles: one loaded sound per clip, a small pool of aliases
 * per clip for one-shots, and one voice per source for its current playback. Play picks an alias
 * or a stream from the source's loop flag, and Pause, Resume and Stop look the voice up again to
 * act on the same kind. Update has to run regularly, because looping streams hold only a short
 * stretch of audio and are refilled from there. Instances come from Open, after the device is
 * ready, and Dispose releases aliases before the sounds they share.
 */
using Stickline.Engine;
using AudioStream = Raylib_cs.AudioStream;
using Raylib = Raylib_cs.Raylib;
using Sound = Raylib_cs.Sound;
using TraceLogLevel = Raylib_cs.TraceLogLevel;
using Wave = Raylib_cs.Wave;

namespace Stickline.Desktop;

/// <summary>
/// Plays the engine's in-memory clips on Raylib's sound device. A clip becomes one Raylib sound the first
/// time it plays; each source plays through its own alias of it, looping sources through a stream that
/// is fed the clip round and round (no gap at the seam). One-shots take turns on a few aliases per clip
/// so that quick repeats overlap.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    public const string NoSoundLine = "No sound device could be opened; the game runs without sound.";

    /// <summary>
    /// Frames handed to a looping stream per refill. At 44100 Hz that is about 93 ms, so a longer
    /// pause between updates risks a break in the loop.
    /// </summary>
    private const int StreamFrames = 4096;
    private const int OneShotVoices = 4;

    /// <summary>
    /// Keyed by object identity, so two clips with equal samples still get a sound each.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, (Sound[] voices, int next)> oneShots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly float[] chunk = new float[StreamFrames];

    private RaylibAudio()
    {
    }

    /// <summary>Opens the sound device; without one, the silent backend and one log line.</summary>
    public static IAudioBackend Open(Log log)
    {
        // Raylib's own warning would repeat the log line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write(NoSoundLine);
            return new SilentAudioBackend();
        }
        // Applies only to streams loaded afterwards, and must equal the length of chunk, which
        // Feed sends whole.
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        return new RaylibAudio();
    }

    public void Play(AudioSource source, AudioClip clip)
    {
        // Comes before the checks, so playing an empty clip still ends what the source was
        // playing.
        Stop(source);
        if (clip.samples.Length == 0 || clip.frequency <= 0)
            return;
        var voice = new Voice(clip, source.loop);
        if (voice.Looping)
        {
            voice.Stream = Raylib.LoadAudioStream((uint)clip.frequency, 32, 1);
            Raylib.SetAudioStreamVolume(voice.Stream, Volume(source));
            // A new stream reports its buffers as free, so this fills them before playback starts.
            Feed(voice);
            Raylib.PlayAudioStream(voice.Stream);
        }
        else
        {
            voice.Alias = Raylib.LoadSoundAlias(SoundOf(clip));
            Raylib.SetSoundVolume(voice.Alias, Volume(source));
            Raylib.PlaySound(voice.Alias);
        }
        voices[source] = voice;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        if (clip.samples.Length == 0 || clip.frequency <= 0)
            return;
        if (!oneShots.TryGetValue(clip, out var pool))
        {
            var sound = SoundOf(clip);
            var aliases = new Sound[OneShotVoices];
            for (var i = 0; i < aliases.Length; i++)
                aliases[i] = Raylib.LoadSoundAlias(sound);
            pool = (aliases, 0);
        }
        var voice = pool.voices[pool.next];
        Raylib.SetSoundVolume(voice, Volume(source));
        Raylib.PlaySound(voice);
        // The turn is stored back because the tuple is a copy. It runs 0, 1, 2, 3, 0, so a fifth
        // quick shot restarts the first alias.
        oneShots[clip] = (pool.voices, (pool.next + 1) % pool.voices.Length);
    }

    public void Pause(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v))
            return;
        if (v.Looping)
            Raylib.PauseAudioStream(v.Stream);
        else
            Raylib.PauseSound(v.Alias);
    }

    public void Resume(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v))
        {
            // With no voice to continue, as after Stop, the source's clip starts from its
            // beginning.
            if (source.clip is not null)
                Play(source, source.clip);
            return;
        }
        if (v.Looping)
            Raylib.ResumeAudioStream(v.Stream);
        else
            Raylib.ResumeSound(v.Alias);
    }

    public void Stop(AudioSource source)
    {
        if (!voices.Remove(source, out var v))
            return;
        if (v.Looping)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    /// <summary>Once a frame: keeps looping streams fed and volumes current.</summary>
    public void Update()
    {
        // One-shots are not in this table, so they keep the volume they started with.
        foreach (var (source, v) in voices)
        {
            if (v.Looping)
            {
                Raylib.SetAudioStreamVolume(v.Stream, Volume(source));
                Feed(v);
            }
            else
            {
                Raylib.SetSoundVolume(v.Alias, Volume(source));
            }
        }
    }

    private void Feed(Voice v)
    {
        var samples = v.Clip.samples;
        while (Raylib.IsAudioStreamProcessed(v.Stream))
        {
            for (var i = 0; i < chunk.Length; i++)
            {
                chunk[i] = samples[v.Cursor];
                // The cursor carries over between refills: a 3000-sample clip fills 4096 frames by
                // wrapping once and leaves it at 1096.
                v.Cursor = (v.Cursor + 1) % samples.Length;
            }
            fixed (float* p = chunk)
                Raylib.UpdateAudioStream(v.Stream, p, chunk.Length);
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound))
            return sound;
        // The samples need pinning only for this call, as Raylib loads them into a buffer of its
        // own.
        fixed (float* p = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples.Length,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = 1,
                Data = p,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        sounds[clip] = sound;
        return sound;
    }

    private static float Volume(AudioSource source) => source.mute ? 0 : Math.Clamp(source.volume, 0, 1);

    public void Dispose()
    {
        // Stop removes entries from voices, so the loop walks a copy of the keys.
        foreach (var source in voices.Keys.ToArray())
            Stop(source);
        foreach (var (aliases, _) in oneShots.Values)
            foreach (var alias in aliases)
                Raylib.UnloadSoundAlias(alias);
        oneShots.Clear();
        foreach (var sound in sounds.Values)
            Raylib.UnloadSound(sound);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// A class, so that Feed's cursor moves reach the stored voice. Looping is fixed at creation
    /// and decides which handle is valid: Stream if true, Alias if not.
    /// </summary>
    private sealed class Voice
    {
        public Voice(AudioClip clip, bool looping)
        {
            Clip = clip;
            Looping = looping;
        }

        public AudioClip Clip { get; }
        public bool Looping { get; }
        public Sound Alias;
        public AudioStream Stream;
        public int Cursor;
    }
}
