namespace Cannonade.Game.Cannon;

using Cannonade.Engine.Components;

/// <summary>A behaviour whose hooks do nothing; scenes carry it, so it stays.</summary>
#pragma warning disable CS8981 // Saved scenes name the type in lower case.
public sealed class transporer : Behaviour
#pragma warning restore CS8981
{
    /// <inheritdoc />
    protected override void Start()
    {
    }

    /// <inheritdoc />
    protected override void Update()
    {
    }
}
