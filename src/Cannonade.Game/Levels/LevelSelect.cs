namespace Cannonade.Game.Levels;

using System.Globalization;
using System.Numerics;
using Cannonade.Engine.Components;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Progress;
using Cannonade.Game.Ui;

/// <summary>
/// The level select's grid (scene type "LevelSelect"), laid out from the <see cref="LevelCatalogue"/>
/// beside the scene: one page per <see cref="Columns"/> x <see cref="Rows"/> levels of a world, so a
/// catalogue of any length fits. For each level of the page it copies the templates under ids named
/// after the level's number: <c>levelN</c> (open: it carries a <see cref="LevelCell"/>, numbered here,
/// whose button the graph turns into a load), <c>levelNLocked</c>, and <c>levelNSlotK</c> and
/// <c>levelNStarK</c> for the stars. A level is open once the one before it, or the level itself, is
/// passed; star K shows once its best is K or more. The templates' buttons are placed relative to the
/// cell's centre; the stars' renderers at <see cref="StarsOffset"/> from it, and a level's best
/// score (<c>levelNScore</c>, once it has one) at <see cref="ScoreOffset"/>. It opens at the page of
/// the first level not yet passed. Main thread only.
/// </summary>
public sealed class LevelSelect : Behaviour
{
    private const int StarsPerLevel = 3;

    private readonly SavedDataStore store;
    private readonly List<SceneObject> shown = [];
    private List<LevelPage> pages = [];
    private int page;

    /// <summary>Creates the grid, reading progress from <paramref name="store"/>.</summary>
    public LevelSelect(SavedDataStore store) => this.store = store;

    /// <summary>An open level's button; it must carry a LevelCell. Its buttons' centres are offsets from the cell's centre.</summary>
    [SceneField("open")]
    [TemplateReference(typeof(Button), typeof(LevelCell))]
    public SceneObject? Open { get; set; }

    /// <summary>A locked level's button, placed as <see cref="Open"/> is.</summary>
    [SceneField("locked")]
    [TemplateReference(typeof(Button))]
    public SceneObject? Locked { get; set; }

    /// <summary>An empty star slot of an open level.</summary>
    [SceneField("starSlot")]
    [TemplateReference(typeof(Renderer))]
    public SceneObject? StarSlot { get; set; }

    /// <summary>A won star, drawn over its slot.</summary>
    [SceneField("star")]
    [TemplateReference(typeof(Renderer))]
    public SceneObject? Star { get; set; }

    /// <summary>A text label showing a level's best score under its stars, once it has one; null shows none.</summary>
    [SceneField("bestScore")]
    [TemplateReference(typeof(TextLabel))]
    public SceneObject? BestScore { get; set; }

    /// <summary>From a cell's centre to its best score, in pixels.</summary>
    [SceneField("scoreOffset", Minimum = -100_000, Maximum = 100_000)]
    public Vector2 ScoreOffset { get; set; } = new(0f, 112f);

    /// <summary>Cells per row.</summary>
    [SceneField("columns", Minimum = 1, Maximum = 20)]
    public int Columns { get; set; } = 5;

    /// <summary>Rows per page.</summary>
    [SceneField("rows", Minimum = 1, Maximum = 20)]
    public int Rows { get; set; } = 2;

    /// <summary>The centre of the first cell, in virtual pixels.</summary>
    [SceneField("firstCell", Minimum = -100_000, Maximum = 100_000)]
    public Vector2 FirstCell { get; set; } = new(240f, 230f);

    /// <summary>From one cell's centre to the next: x along a row, y down to the next row, in pixels.</summary>
    [SceneField("cellStep", Minimum = -100_000, Maximum = 100_000)]
    public Vector2 CellStep { get; set; } = new(200f, 190f);

    /// <summary>From a cell's centre to its first star, in pixels.</summary>
    [SceneField("starsOffset", Minimum = -100_000, Maximum = 100_000)]
    public Vector2 StarsOffset { get; set; } = new(-36f, 80f);

    /// <summary>From one star to the next, in pixels along x.</summary>
    [SceneField("starStep", Minimum = -100_000, Maximum = 100_000)]
    public float StarStep { get; set; } = 36f;

    /// <summary>The button back a page, shown only when there is a page before; null for none.</summary>
    [SceneField("previousPage")]
    public SceneObject? PreviousPage { get; set; }

    /// <summary>The button on a page, shown only when there is a page after; null for none.</summary>
    [SceneField("nextPage")]
    public SceneObject? NextPage { get; set; }

    /// <summary>A text label that shows the page's world (and its page within the world); null for none.</summary>
    [SceneField("worldTitle")]
    public SceneObject? WorldTitle { get; set; }

    /// <summary>The page shown, from 0.</summary>
    public int Page => page;

    /// <summary>How many pages the catalogue fills.</summary>
    public int PageCount => pages.Count;

    /// <summary>Shows the page <paramref name="by"/> pages on (back when negative), stopping at the first and the last.</summary>
    public void TurnPage(int by)
    {
        var turned = Math.Clamp(page + by, 0, Math.Max(0, pages.Count - 1));
        if (turned != page)
        {
            page = turned;
            ShowPage();
        }
    }

    /// <summary>Shows the page that holds level <paramref name="number"/>; a number the catalogue lacks leaves the page as it is.</summary>
    public void ShowPageOf(int number)
    {
        var found = pages.FindIndex(candidate => candidate.Levels.Any(level => level.Number == number));
        if (found >= 0 && found != page)
        {
            page = found;
            ShowPage();
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        var catalogue = LevelCatalogue.ReadBeside(Scene.Path ?? LevelCatalogue.FileName);
        pages = Paginate(catalogue, Columns * Rows);
        // The select opens where the player left off: the page of the first level not yet passed.
        var toPlay = catalogue.Levels.FirstOrDefault(level => !store.IsPassed(level.Number)) ?? catalogue.Levels[0];
        page = Math.Max(0, pages.FindIndex(candidate => candidate.Levels.Contains(toPlay)));
        ShowPage();
    }

    /// <inheritdoc />
    protected override Component CopyForInstance()
    {
        var copy = (LevelSelect)base.CopyForInstance();
        copy.pages = [];
        copy.page = 0;
        return copy;
    }

    private static List<LevelPage> Paginate(LevelCatalogue catalogue, int perPage)
    {
        List<LevelPage> pages = [];
        foreach (var world in catalogue.Worlds)
        {
            var worldPages = (world.Levels.Count + perPage - 1) / perPage;
            for (var index = 0; index < worldPages; index++)
            {
                pages.Add(new LevelPage(world.Name, index, worldPages, [.. world.Levels.Skip(index * perPage).Take(perPage)]));
            }
        }

        return pages;
    }

    private void ShowPage()
    {
        foreach (var sceneObject in shown)
        {
            Scene.Destroy(sceneObject);
        }

        shown.Clear();
        var current = pages[page];
        for (var index = 0; index < current.Levels.Count; index++)
        {
            var cell = FirstCell + new Vector2(index % Columns * CellStep.X, index / Columns * CellStep.Y);
            ShowLevel(current.Levels[index].Number, cell);
        }

        PreviousPage?.SetActive(page > 0);
        NextPage?.SetActive(page < pages.Count - 1);
        if (WorldTitle?.GetComponent<TextLabel>() is { } title)
        {
            title.Text = current.PagesInWorld > 1
                ? string.Create(CultureInfo.InvariantCulture, $"{current.World} ({current.Index + 1} of {current.PagesInWorld})")
                : current.World;
        }
    }

    private void ShowLevel(int number, Vector2 cell)
    {
        var open = store.IsUnlocked(number) || store.IsPassed(number);
        var name = string.Create(CultureInfo.InvariantCulture, $"level{number}");
        var openCopy = Copy(Open!, name, cell, open);
        openCopy.GetComponent<LevelCell>()!.Level = number;
        foreach (var component in openCopy.Components)
        {
            if (component is Button button && button.Label.Length == 0)
            {
                button.Label = number.ToString(CultureInfo.InvariantCulture);
            }
        }

        var lockedCopy = Copy(Locked!, name + "Locked", cell, !open);
        if (lockedCopy.GetComponent<Button>() is { Label.Length: 0 } lockedButton)
        {
            lockedButton.Label = number.ToString(CultureInfo.InvariantCulture);
        }

        var stars = store.GetBestStars(number);
        for (var k = 1; k <= StarsPerLevel; k++)
        {
            var at = cell + StarsOffset + new Vector2((k - 1) * StarStep, 0f);
            Place(Copy(StarSlot!, string.Create(CultureInfo.InvariantCulture, $"{name}Slot{k}"), cell, open), at);
            Place(Copy(Star!, string.Create(CultureInfo.InvariantCulture, $"{name}Star{k}"), cell, open && stars >= k), at);
        }

        var best = store.GetBestScore(number);
        if (BestScore is not null && best > 0)
        {
            var label = Copy(BestScore, name + "Score", cell, active: true);
            label.GetComponent<TextLabel>()!.Text = best.ToString("N0", CultureInfo.InvariantCulture);
            Place(label, cell + ScoreOffset);
        }
    }

    private SceneObject Copy(SceneObject template, string id, Vector2 cell, bool active)
    {
        var copy = Scene.Instantiate(template, id);
        foreach (var component in copy.Components)
        {
            if (component is Button { Space: ButtonSpace.Screen } button)
            {
                button.Center += cell;
            }
        }

        copy.SetActive(active);
        shown.Add(copy);
        return copy;
    }

    private void Place(SceneObject sceneObject, Vector2 screen)
    {
        var world = Scene.MainCamera.ScreenToWorld(new Vector3(screen, 0f));
        sceneObject.Position = new Vector3(world.X, world.Y, sceneObject.Position.Z);
    }

    private sealed record LevelPage(string World, int Index, int PagesInWorld, IReadOnlyList<CatalogueLevel> Levels);
}
