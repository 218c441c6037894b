namespace Cannonade.Window.Audio;

using Cannonade.Feedback;

/// <summary>
/// Makes the game's sound effects and music loops as 16-bit mono samples, in code, so nothing is
/// shipped or downloaded. Each wave is short, fades in and out (no clicks) and never clips. Pure:
/// the same name gives the same samples.
/// </summary>
internal static class SynthesisedSounds
{
    /// <summary>Samples per second of every wave made here.</summary>
    public const int SampleRate = 44100;

    /// <summary>The names <see cref="Effect"/> makes.</summary>
    public static readonly string[] EffectNames =
        [SoundNames.Launch, SoundNames.Hit, SoundNames.TargetDown, SoundNames.LevelComplete, SoundNames.LevelFailed, SoundNames.Click, SoundNames.BreakWood, SoundNames.BreakGlass, SoundNames.BreakStone];

    /// <summary>The sound effect called <paramref name="name"/>.</summary>
    public static short[] Effect(string name) => name switch
    {
        SoundNames.Launch => Render(0.32f, (t, noise) => (Sine(Sweep(t, 110f, 38f, 0.32f)) * 0.9f * Decay(t, 9f)) + (noise * 0.5f * Decay(t, 40f))),
        SoundNames.Hit => Render(0.18f, (t, noise) => (noise * 0.7f * Decay(t, 30f)) + (Sine(Sweep(t, 190f, 90f, 0.18f)) * 0.6f * Decay(t, 18f))),
        SoundNames.TargetDown => Render(0.34f, (t, _) => Sine(Sweep(t, 520f, 1040f, 0.34f)) * 0.5f * Decay(t, 7f)),
        SoundNames.LevelComplete => Notes([523.25f, 659.25f, 783.99f, 1046.5f], 0.14f, 0.5f),
        SoundNames.LevelFailed => Notes([392f, 329.63f, 261.63f], 0.22f, 0.45f),
        SoundNames.Click => Render(0.035f, (t, _) => Sine(1250f * t) * 0.45f * Decay(t, 90f)),
        // A dry crack and a hollow knock; bright tinkling shards; a low crunch of grit.
        SoundNames.BreakWood => Render(0.3f, (t, noise) => (noise * 0.6f * Decay(t, 25f)) + (Sine(Sweep(t, 240f, 140f, 0.3f)) * 0.5f * Decay(t, 12f))),
        SoundNames.BreakGlass => Render(0.45f, (t, noise) => (noise * 0.35f * Decay(t, 14f)) + (Sine(2900f * t) * 0.25f * Decay(t, 9f)) + (Sine(4100f * t) * 0.18f * Decay(t, 16f))),
        SoundNames.BreakStone => Render(0.4f, (t, noise) => (noise * 0.75f * Decay(t, 10f)) + (Sine(Sweep(t, 90f, 50f, 0.4f)) * 0.6f * Decay(t, 8f))),
        _ => throw new ArgumentException($"no sound called '{name}'", nameof(name)),
    };

    /// <summary>
    /// The music loop called <paramref name="name"/> (<see cref="SoundNames.MenuMusic"/>, <see cref="SoundNames.LevelMusic"/>
    /// or <see cref="SoundNames.QuarryMusic"/>): eight bars of soft chords and a bass line, looping cleanly;
    /// the quarry's are minor, slower, with a dry tap of stone on every other beat.
    /// </summary>
    public static short[] Music(string name)
    {
        var (chords, beat, third, tap) = name switch
        {
            SoundNames.MenuMusic => (new[] { 261.63f, 220f, 174.61f, 196f }, 0.5f, 1.25f, 0f),
            SoundNames.LevelMusic => (new[] { 196f, 164.81f, 130.81f, 146.83f }, 0.375f, 1.25f, 0f),
            SoundNames.QuarryMusic => (new[] { 220f, 174.61f, 130.81f, 196f }, 0.45f, 1.2f, 0.12f),
            _ => throw new ArgumentException($"no music called '{name}'", nameof(name)),
        };
        var bar = beat * 4f;
        var length = bar * chords.Length * 2f;
        return Render(length, (t, noise) =>
        {
            var root = chords[(int)(t / bar) % chords.Length];
            var inBeat = t % beat;
            var inTwoBeats = t % (beat * 2f);
            // A pad of root, third and fifth, and a bass note plucked on every beat.
            var pad = (Sine(root * t) + (Sine(root * third * t) * 0.7f) + (Sine(root * 1.5f * t) * 0.6f)) * 0.09f;
            var bass = Sine(root * 0.5f * t) * 0.25f * Decay(inBeat, 6f);
            var knock = noise * tap * Decay(inTwoBeats, 60f);
            return pad + bass + knock;
        }, fade: 0.002f);
    }

    private static short[] Notes(float[] frequencies, float noteSeconds, float volume) =>
        Render(noteSeconds * frequencies.Length, (t, _) =>
        {
            var note = Math.Min((int)(t / noteSeconds), frequencies.Length - 1);
            var inNote = t - (note * noteSeconds);
            var f = frequencies[note];
            return ((Sine(f * t) * 0.8f) + (Sine(f * 2f * t) * 0.2f)) * volume * Decay(inNote, 8f);
        });

    private static short[] Render(float seconds, Func<float, float, float> wave, float fade = 0.004f)
    {
        var count = (int)(seconds * SampleRate);
        var samples = new short[count];
        var noiseState = 0x2545F491u;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            // A fixed little generator: the same name always sounds the same.
            noiseState ^= noiseState << 13;
            noiseState ^= noiseState >> 17;
            noiseState ^= noiseState << 5;
            var noise = ((noiseState & 0xFFFF) / 32768f) - 1f;
            var edge = Math.Min(1f, Math.Min(t, seconds - t) / fade);
            samples[i] = (short)(Math.Clamp(wave(t, noise) * edge, -1f, 1f) * short.MaxValue);
        }

        return samples;
    }

    private static float Sine(float cycles) => MathF.Sin(cycles * MathF.Tau);

    private static float Decay(float t, float rate) => MathF.Exp(-t * rate);

    // Cycles done by time t of a tone gliding from one frequency to another over the length.
    private static float Sweep(float t, float from, float to, float length) => (from * t) + ((to - from) * t * t / (2f * length));
}
