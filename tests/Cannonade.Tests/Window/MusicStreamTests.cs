/*
 * Checks MusicStream.CopyLooped, which fills a chunk from a given position in a loop and returns
 * the position for the next call. One test uses tiny numbered loops, the other real music in real
 * chunk sizes.
 */
namespace Cannonade.Tests.Window;

using Cannonade.Feedback;
using Cannonade.Window.Audio;

/// <summary>Streamed music plays the loop's own samples in order, round and round, whatever the chunk and loop lengths.</summary>
public sealed class MusicStreamTests
{
    /// <summary>
    /// From index 3 of 1..5, four samples are 4, 5, then 1, 2 after the wrap, leaving 2 as next.
    /// Ending exactly on the loop's end gives 0, not the length.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 3, new short[] { 1, 2, 3 }, 3)]
    [InlineData(5, 3, 4, new short[] { 4, 5, 1, 2 }, 2)]
    [InlineData(5, 4, 1, new short[] { 5 }, 0)]
    [InlineData(2, 1, 5, new short[] { 2, 1, 2, 1, 2 }, 0)]
    public void A_chunk_goes_on_round_the_loop(int loopLength, int from, int chunkLength, short[] expected, int next)
    {
        var loop = Enumerable.Range(1, loopLength).Select(i => (short)i).ToArray();
        var chunk = new short[chunkLength];

        Assert.Equal(next, MusicStream.CopyLooped(loop, from, chunk));
        Assert.Equal(expected, chunk);
    }

    [Theory]
    [InlineData(SoundNames.MenuMusic)]
    [InlineData(SoundNames.LevelMusic)]
    public void Chunk_after_chunk_is_the_loop_played_twice_over(string name)
    {
        var loop = SynthesisedSounds.Music(name);
        var played = new List<short>();
        var chunk = new short[MusicStream.ChunkSamples];
        var next = 0;
        while (played.Count < 2 * loop.Length)
        {
            next = MusicStream.CopyLooped(loop, next, chunk);
            played.AddRange(chunk);
        }

        // The last chunk may run past two loops, so the surplus is cut.
        Assert.Equal([.. loop, .. loop], played.Take(2 * loop.Length));
    }
}
