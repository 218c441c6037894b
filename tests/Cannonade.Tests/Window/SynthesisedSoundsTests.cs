namespace Cannonade.Tests.Window;

using Cannonade.Feedback;
using Cannonade.Window.Audio;

/// <summary>The sounds made in code are real sounds: audible, short, without clicks at their ends, and every name the director cues has one.</summary>
public sealed class SynthesisedSoundsTests
{
    public static TheoryData<string, bool> Sounds =>
        new()
        {
            { SoundNames.Launch, false }, { SoundNames.Hit, false }, { SoundNames.TargetDown, false },
            { SoundNames.LevelComplete, false }, { SoundNames.LevelFailed, false }, { SoundNames.Click, false },
            { SoundNames.MenuMusic, true }, { SoundNames.LevelMusic, true }, { SoundNames.QuarryMusic, true },
        };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_is_audible_starts_and_ends_silent_and_is_as_long_as_its_use(string name, bool music)
    {
        var samples = music ? SynthesisedSounds.Music(name) : SynthesisedSounds.Effect(name);

        var seconds = samples.Length / (float)SynthesisedSounds.SampleRate;
        Assert.InRange(seconds, music ? 4f : 0.02f, music ? 30f : 1f);
        Assert.True(samples.Max(s => Math.Abs((int)s)) > short.MaxValue / 8, $"{name} is too quiet to hear");
        // A wave that jumps at either end clicks each time it starts, or each time a loop comes round.
        Assert.InRange(Math.Abs((int)samples[0]), 0, 200);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 200);
    }

    [Fact]
    public void Every_effect_the_director_can_cue_has_a_sound() =>
        Assert.Equal(
            [SoundNames.BreakGlass, SoundNames.BreakStone, SoundNames.BreakWood, SoundNames.Click, SoundNames.Hit, SoundNames.Launch, SoundNames.LevelComplete, SoundNames.LevelFailed, SoundNames.TargetDown],
            SynthesisedSounds.EffectNames.Order(StringComparer.Ordinal));
}
