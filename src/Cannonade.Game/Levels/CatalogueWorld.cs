namespace Cannonade.Game.Levels;

/// <summary>One world of the <see cref="LevelCatalogue"/>: its name and its levels, in play order.</summary>
public sealed record CatalogueWorld(string Name, IReadOnlyList<CatalogueLevel> Levels);
