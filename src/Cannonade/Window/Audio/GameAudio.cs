namespace Cannonade.Window.Audio;

using Cannonade.Feedback;
using Raylib_cs;

/// <summary>
/// Plays the director's sound cues and music through Raylib's audio. Without an audio device
/// (a server, CI, Xvfb) it says so in one line and stays silent; the game runs the same. The sounds
/// are made on a worker, so the first frame does not wait for them: until they are ready (a fraction
/// of a second) cues pass unheard and the music starts once its loop is made. Raylib's audio is
/// called from the main thread only; allocates nothing per frame once started.
/// </summary>
internal sealed class GameAudio : IDisposable
{
    private const float MusicVolume = 0.35f;

    private readonly Dictionary<string, Sound> effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MusicStream> music = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<short[]>> loopsBeingMade = new(StringComparer.Ordinal);
    private readonly bool ready;
    private Task<short[][]>? effectsBeingMade;
    private string playing = SoundNames.NoMusic;
    private MusicStream? playingStream;

    /// <summary>Opens the audio device and starts making every sound; <paramref name="say"/> gets the one line when there is no device.</summary>
    public GameAudio(Action<string> say)
    {
        // Raylib reports a missing device as a warning of its own; the game's one line says it instead.
        if (MayHaveDevice())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            ready = Raylib.IsAudioDeviceReady();
        }

        if (!ready)
        {
            say("no audio device: the game plays silently");
            return;
        }

        // Making the waves takes a tenth of a second or more; the samples are plain arrays, so a worker can.
        effectsBeingMade = Task.Run(() => Array.ConvertAll(SynthesisedSounds.EffectNames, SynthesisedSounds.Effect));
        MakeLoop(SoundNames.MenuMusic);
        MakeLoop(SoundNames.LevelMusic);
    }

    /// <summary>Whether sound reaches a device.</summary>
    public bool IsReady => ready;

    /// <summary>Plays the frame's cues and keeps the right music loop going (or none).</summary>
    public void Play(FeedbackDirector director)
    {
        if (!ready)
        {
            return;
        }

        LoadMadeEffects();
        foreach (var cue in director.Cues)
        {
            if (effects.TryGetValue(cue.Name, out var sound))
            {
                Raylib.SetSoundVolume(sound, cue.Volume);
                Raylib.PlaySound(sound);
            }
        }

        var wanted = director.Music;
        if (!ReferenceEquals(wanted, playing))
        {
            playingStream?.Stop();
            playingStream = null;
            playing = wanted;
            MakeLoop(playing);
        }

        if (playingStream is null && MadeLoop(playing) is { } made)
        {
            playingStream = made;
            made.Start();
        }

        playingStream?.Feed();
    }

    // A later world's loop is made when a level of it first plays, so a player who never gets there never holds it.
    private void MakeLoop(string name)
    {
        if (name != SoundNames.NoMusic && !music.ContainsKey(name) && !loopsBeingMade.ContainsKey(name))
        {
            loopsBeingMade.Add(name, Task.Run(() => SynthesisedSounds.Music(name)));
        }
    }

    // The loop's stream once its samples are made; null while they are being made, or for no music.
    private MusicStream? MadeLoop(string name)
    {
        if (music.TryGetValue(name, out var stream))
        {
            return stream;
        }

        if (!loopsBeingMade.TryGetValue(name, out var making) || !making.IsCompleted)
        {
            return null;
        }

        loopsBeingMade.Remove(name);
        stream = new MusicStream(making.GetAwaiter().GetResult(), MusicVolume);
        music.Add(name, stream);
        return stream;
    }

    private void LoadMadeEffects()
    {
        if (effectsBeingMade is not { IsCompleted: true } making)
        {
            return;
        }

        var samples = making.GetAwaiter().GetResult();
        for (var i = 0; i < samples.Length; i++)
        {
            effects.Add(SynthesisedSounds.EffectNames[i], Load(samples[i]));
        }

        effectsBeingMade = null;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (!ready)
        {
            return;
        }

        foreach (var sound in effects.Values)
        {
            Raylib.UnloadSound(sound);
        }

        foreach (var stream in music.Values)
        {
            stream.Dispose();
        }

        Raylib.CloseAudioDevice();
    }

    // On Linux, asking ALSA for a card that is not there prints a page of its own errors: look for a
    // sound card or a sound server first and do not ask when there is neither (CI, Xvfb, containers).
    private static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return Directory.Exists("/dev/snd")
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))));
    }

    private static unsafe Sound Load(short[] samples)
    {
        fixed (short* data = samples)
        {
            // The sound copies the samples into its own buffer, so the array can go.
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SynthesisedSounds.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
