namespace Cannonade.Feedback;

/// <summary>One sound effect to play this frame, by name (see <see cref="SoundNames"/>), at a volume from 0 to 1.</summary>
internal readonly record struct SoundCue(string Name, float Volume);
