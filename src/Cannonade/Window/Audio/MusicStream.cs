namespace Cannonade.Window.Audio;

using Raylib_cs;

/// <summary>
/// A music loop played as a Raylib audio stream, fed from its 16-bit mono samples a chunk at a time.
/// A loop loaded whole as a sound sat in the audio device's own format (32-bit float, stereo), four
/// times the samples' size for every loop; streamed, only the samples and two small chunks are held.
/// Main thread only; feeding allocates nothing.
/// </summary>
internal sealed class MusicStream : IDisposable
{
    /// <summary>Samples per chunk: about 0.19 s, so a frame as slow as 0.15 s still feeds it in time.</summary>
    public const int ChunkSamples = 8192;

    private readonly short[] loop;
    private readonly short[] chunk = new short[ChunkSamples];
    private readonly AudioStream stream;
    private int next;

    /// <summary>Opens a stream for <paramref name="loop"/>; needs a ready audio device.</summary>
    public MusicStream(short[] loop, float volume)
    {
        this.loop = loop;
        // Raylib sizes each stream's two chunks from this default, read as the stream is made.
        Raylib.SetAudioStreamBufferSizeDefault(ChunkSamples);
        stream = Raylib.LoadAudioStream(SynthesisedSounds.SampleRate, 16, 1);
        Raylib.SetAudioStreamVolume(stream, volume);
    }

    /// <summary>Starts the loop from its beginning.</summary>
    public void Start()
    {
        next = 0;
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>Stops the loop; queued samples are dropped.</summary>
    public void Stop() => Raylib.StopAudioStream(stream);

    /// <summary>Refills each chunk the device has played, going on round the loop.</summary>
    public unsafe void Feed()
    {
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            next = CopyLooped(loop, next, chunk);
            fixed (short* data = chunk)
            {
                Raylib.UpdateAudioStream(stream, data, chunk.Length);
            }
        }
    }

    /// <inheritdoc />
    public void Dispose() => Raylib.UnloadAudioStream(stream);

    /// <summary>
    /// Fills <paramref name="into"/> with <paramref name="loop"/> from sample <paramref name="from"/>,
    /// going round to its start as often as needed; returns the sample to go on from.
    /// </summary>
    internal static int CopyLooped(ReadOnlySpan<short> loop, int from, Span<short> into)
    {
        var filled = 0;
        while (filled < into.Length)
        {
            var part = Math.Min(loop.Length - from, into.Length - filled);
            loop.Slice(from, part).CopyTo(into[filled..]);
            filled += part;
            from = (from + part) % loop.Length;
        }

        return from;
    }
}
