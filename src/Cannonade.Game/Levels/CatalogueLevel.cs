namespace Cannonade.Game.Levels;

/// <summary>
/// One level of the <see cref="LevelCatalogue"/>: its number (its place in the catalogue, from 1,
/// counted across the worlds; saved progress and analytics use it), the world it belongs to, its
/// scene file beside the catalogue, and its name.
/// </summary>
public sealed record CatalogueLevel(int Number, string World, string File, string Name);
