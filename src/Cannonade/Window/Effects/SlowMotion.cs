namespace Cannonade.Window.Effects;

/// <summary>
/// A moment of slow motion after the hit that wins a level: for <see cref="Seconds"/> of real time
/// the window hands the game a <see cref="Rate"/> of the time that passed, so the last target falls
/// slowly. The simulation still runs its same fixed steps, only fewer per real second, so what
/// happens, and the trace, are unchanged. Window only; scripted and headless runs never slow.
/// </summary>
internal sealed class SlowMotion
{
    /// <summary>Real seconds the slow motion lasts.</summary>
    public const float Seconds = 0.9f;

    /// <summary>Game time per real time while it lasts.</summary>
    public const float Rate = 0.3f;

    private float left;

    /// <summary>Whether the game is slowed now.</summary>
    public bool IsSlow => left > 0f;

    /// <summary>Starts it (again, from the top).</summary>
    public void Start() => left = Seconds;

    /// <summary>The game time for <paramref name="realSeconds"/> of real time, counting the slow motion down.</summary>
    public float Scale(float realSeconds)
    {
        if (left <= 0f)
        {
            return realSeconds;
        }

        left = MathF.Max(0f, left - realSeconds);
        return realSeconds * Rate;
    }
}
