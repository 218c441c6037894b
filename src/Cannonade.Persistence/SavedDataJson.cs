namespace Cannonade.Persistence;

using System.Globalization;
using System.Text.Json;
using Cannonade.Engine.Loading;
using Cannonade.Game.Progress;

/// <summary>
/// The saved-data file's JSON, read strictly and written indented so a person can read it:
/// <c>{"format": 1, "levels": {"1": {"bestStars": 3, "passed": true, "bestScore": 25000}}, "settings": {...}, "installId": "...", "window": {...}}</c>.
/// See docs/saved-data.md.
/// </summary>
internal static class SavedDataJson
{
    /// <summary>The format this game writes; a file with a higher one came from a newer game.</summary>
    public const int CurrentFormat = 1;

    private static readonly string[] RootKeys = ["format", "levels", "settings", "installId", "window", "introCardsSeen"];
    private static readonly string[] WindowKeys = ["width", "height", "x", "y"];
    private static readonly string[] LevelKeys = ["bestStars", "passed", "bestScore"];
    private static readonly string[] SettingKeys = [.. GameSettings.Names];

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    /// <summary>The data in <paramref name="text"/>, read from <paramref name="file"/>.</summary>
    /// <exception cref="SceneLoadException">
    /// The text is not this format: malformed JSON, a key given twice, an unknown key, a value of the
    /// wrong kind or out of range, or a "format" other than 1 (a newer one says so). The message
    /// names the file and the JSON path.
    /// </exception>
    public static SavedData Read(string text, string file)
    {
        var json = new StrictJson(file);
        using var document = StrictJson.Parse(text, file);
        var root = document.RootElement;
        json.ExpectObject(root, "$", null);
        var format = json.Int(json.Required(root, "$", "format"), "$.format");
        if (format > CurrentFormat)
        {
            throw json.Fail("$.format", $"format {format} comes from a newer version of the game than this one, which reads format {CurrentFormat}; update the game");
        }

        if (format < CurrentFormat)
        {
            throw json.Fail("$.format", $"expected format {CurrentFormat}, found {format}");
        }

        json.ExpectObject(root, "$", RootKeys);
        var data = new SavedData
        {
            Levels = ReadLevels(json, json.Required(root, "$", "levels")),
            Settings = ReadSettings(json, json.Required(root, "$", "settings")),
            InstallId = root.TryGetProperty("installId", out var installId) && installId.ValueKind != JsonValueKind.Null
                ? json.String(installId, "$.installId", SavedData.MaximumInstallIdLength)
                : null,
            // Files written before the window was kept have no "window": it opens at the defaults.
            Window = root.TryGetProperty("window", out var window) ? ReadWindow(json, window) : WindowBounds.Default,
            // Files written before the cards were remembered have none: every card shows once more.
            IntroCardsSeen = root.TryGetProperty("introCardsSeen", out var cards) ? ReadIntroCards(json, cards) : new HashSet<string>(StringComparer.Ordinal),
        };
        return data;
    }

    /// <summary><paramref name="data"/> as the file's UTF-8 bytes, levels in number order, ending in a line break.</summary>
    public static byte[] Write(SavedData data)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", CurrentFormat);
            writer.WriteStartObject("levels");
            foreach (var (level, progress) in data.Levels.OrderBy(entry => entry.Key))
            {
                writer.WriteStartObject(level.ToString(CultureInfo.InvariantCulture));
                writer.WriteNumber("bestStars", progress.BestStars);
                writer.WriteBoolean("passed", progress.Passed);
                // Left out until a scored win, so a file of levels without scores reads as it always did.
                if (progress.BestScore > 0)
                {
                    writer.WriteNumber("bestScore", progress.BestScore);
                }
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteStartObject("settings");
            foreach (var name in GameSettings.Names)
            {
                writer.WriteBoolean(name, data.Settings.Get(name));
            }

            writer.WriteEndObject();
            if (data.InstallId is null)
            {
                writer.WriteNull("installId");
            }
            else
            {
                writer.WriteString("installId", data.InstallId);
            }

            WriteWindow(writer, data.Window);
            writer.WriteStartArray("introCardsSeen");
            foreach (var card in data.IntroCardsSeen.Order(StringComparer.Ordinal))
            {
                writer.WriteStringValue(card);
            }

            writer.WriteEndArray();

            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static Dictionary<int, LevelProgress> ReadLevels(StrictJson json, JsonElement levels)
    {
        json.ExpectObject(levels, "$.levels", null);
        var result = new Dictionary<int, LevelProgress>();
        foreach (var entry in levels.EnumerateObject())
        {
            var path = $"$.levels.{entry.Name}";
            // One spelling per level ("7", never "07"), so no two keys can name the same level.
            if (!int.TryParse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var level)
                || level < 1 || level > SavedData.MaximumLevel
                || level.ToString(CultureInfo.InvariantCulture) != entry.Name)
            {
                throw json.Fail(path, $"expected a level number from 1 to {SavedData.MaximumLevel} as the key, found '{MessageText.Excerpt(entry.Name)}'");
            }

            json.ExpectObject(entry.Value, path, LevelKeys);
            var stars = json.Int(json.Required(entry.Value, path, "bestStars"), $"{path}.bestStars", 0, SavedData.MaximumStars);
            var passed = json.Bool(json.Required(entry.Value, path, "passed"), $"{path}.passed");
            // Files written before scores were kept have none: the best score is 0 until a win.
            var score = entry.Value.TryGetProperty("bestScore", out var best) ? json.Int(best, $"{path}.bestScore", 0, SavedData.MaximumScore) : 0;
            result.Add(level, new LevelProgress(stars, passed, score));
        }

        return result;
    }

    private static HashSet<string> ReadIntroCards(StrictJson json, JsonElement cards)
    {
        if (cards.ValueKind != JsonValueKind.Array)
        {
            throw json.Fail("$.introCardsSeen", $"expected an array of intro card names, found {cards.ValueKind.ToString().ToLowerInvariant()}");
        }

        if (cards.GetArrayLength() > SavedData.MaximumIntroCards)
        {
            throw json.Fail("$.introCardsSeen", $"expected at most {SavedData.MaximumIntroCards} intro cards, found {cards.GetArrayLength()}");
        }

        var result = new HashSet<string>(StringComparer.Ordinal);
        var index = 0;
        foreach (var card in cards.EnumerateArray())
        {
            var name = json.String(card, $"$.introCardsSeen[{index}]", SavedData.MaximumIntroCardLength);
            if (string.IsNullOrWhiteSpace(name))
            {
                throw json.Fail($"$.introCardsSeen[{index}]", "expected an intro card's name, found an empty one");
            }

            result.Add(name);
            index++;
        }

        return result;
    }

    private static WindowBounds ReadWindow(StrictJson json, JsonElement window)
    {
        json.ExpectObject(window, "$.window", WindowKeys);
        var defaults = WindowBounds.Default;
        // Like a setting, a value the file leaves out keeps its default.
        var bounds = new WindowBounds
        {
            Width = window.TryGetProperty("width", out var width) ? json.Int(width, "$.window.width", WindowBounds.MinimumSize, WindowBounds.MaximumSize) : defaults.Width,
            Height = window.TryGetProperty("height", out var height) ? json.Int(height, "$.window.height", WindowBounds.MinimumSize, WindowBounds.MaximumSize) : defaults.Height,
            X = OptionalOffset(json, window, "x"),
            Y = OptionalOffset(json, window, "y"),
        };

        if (bounds.X.HasValue != bounds.Y.HasValue)
        {
            throw json.Fail("$.window", "expected both 'x' and 'y' or neither (the desktop places the window)");
        }

        return bounds;
    }

    private static int? OptionalOffset(StrictJson json, JsonElement window, string key) =>
        window.TryGetProperty(key, out var value) && value.ValueKind != JsonValueKind.Null
            ? json.Int(value, $"$.window.{key}", -WindowBounds.MaximumOffset, WindowBounds.MaximumOffset)
            : null;

    private static void WriteWindow(Utf8JsonWriter writer, WindowBounds window)
    {
        writer.WriteStartObject("window");
        writer.WriteNumber("width", window.Width);
        writer.WriteNumber("height", window.Height);
        if (window.X is { } x && window.Y is { } y)
        {
            writer.WriteNumber("x", x);
            writer.WriteNumber("y", y);
        }
        else
        {
            writer.WriteNull("x");
            writer.WriteNull("y");
        }

        writer.WriteEndObject();
    }

    private static GameSettings ReadSettings(StrictJson json, JsonElement settings)
    {
        json.ExpectObject(settings, "$.settings", SettingKeys);
        var result = new GameSettings();
        // A setting the file does not name keeps its default, so a later setting needs no new format.
        foreach (var entry in settings.EnumerateObject())
        {
            result = result.With(entry.Name, json.Bool(entry.Value, $"$.settings.{entry.Name}"));
        }

        return result;
    }
}
