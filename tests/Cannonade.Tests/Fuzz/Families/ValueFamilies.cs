/*
 * Builds the fuzz families that damage one spot of a JSON file and leave the rest as it was. Each
 * family picks a file through PickFile, then lists the tree's places, chooses one, notes its path
 * with the new value, and replaces it; truncation instead cuts the file's text directly. Text that
 * a JsonNode cannot hold, such as an oversized number or a broken escape, goes in through
 * tree.Raw. Choices come from the builder's seeded random source, so adding, removing or
 * reordering draws changes which case a given seed and index produce.
 */
namespace Cannonade.Tests.Fuzz.Families;

using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>Mutations of single values anywhere in the scene, graph, input and ad-settings files.</summary>
internal static class ValueFamilies
{
    /// <summary>
    /// Values at the borders of the numeric types, kept as JSON text. 2147483648 is one past
    /// int.MaxValue, -2147483649 one below int.MinValue, 9223372036854775807 is long.MaxValue, and
    /// 1e308 fits a double but overflows a float.
    /// </summary>
    private static readonly string[] FieldEdges = ["0", "-1", "1e-300", "1e30", "1e-45", "2147483647", "2147483648", "-2147483649", "9223372036854775807", "1e308"];

    /// <summary>
    /// Held as strings because parsing would lose the point: as a double, 1e400 becomes infinity,
    /// 1e-400 becomes zero and the 30-digit integer loses its last digits.
    /// </summary>
    private static readonly string[] ExtremeNumbers =
    [
        "1e400", "-1e400", "-0", "0.5", "1.5", "-0.5", "3.4028236e38", "-3.4028236e38", "4.9e-324", "1e-400",
        "123456789012345678901234567890", "-9223372036854775809", "0e0", "1E+2", "64", "65", "16", "17", "33",
    ];

    /// <summary>Keys whose numbers bound counts, sizes or times: hit them often.</summary>
    private static readonly string[] BoundedKeys =
    [
        "substeps", "seconds", "entries", "steps", "arguments", "frame", "x", "y", "mass", "radius", "size", "fontSize",
        "layer", "orthographicSize", "loadLatencySeconds", "format", "gravity", "position", "linearDamping", "angularDamping",
    ];

    /// <summary>
    /// These are the characters themselves, unlike the backslash sequences in UndecodableEscapes;
    /// ControlCharacter decides whether they reach the file escaped.
    /// </summary>
    private static readonly string[] ControlCharacters = ["\n", "\r\n", "\t", "\0", "\u001b[31m", "\u2028", "\u0085", "\u007f", "\r", "\u0001"];

    /// <summary>Escapes the JSON reader accepts that name no text: lone or reversed UTF-16 surrogates.</summary>
    private static readonly string[] UndecodableEscapes = ["\\ud800", "\\udfff", "\\ud800\\u0041", "\\udc00\\ud800", "\\uDBFF"];

    /// <summary>
    /// InKeys compares exactly and by case, so an entry has to be spelt as the content files spell
    /// it; tidying "BallPrefb" would stop it from matching that key.
    /// </summary>
    private static readonly string[] NameKeys = ["id", "unit", "name", "type", "variable", "text", "scene", "graph", "target", "port", "component", "method", "BallPrefb", "TrajectoryPointPrefeb"];

    /// <summary>
    /// The lambdas drop the case index: variety comes only from the builder's random source, which
    /// FamilyCatalogue seeds from the family name, index and run seed. Renaming a family therefore
    /// changes all its cases.
    /// </summary>
    public static IEnumerable<MutationFamily> All =>
    [
        new("field-edges", (b, _) => ReplaceNumber(b, FieldEdges)),
        new("extreme-numbers", (b, _) => ReplaceNumber(b, ExtremeNumbers)),
        new("type-swaps", (b, _) => SwapType(b)),
        new("truncation", (b, _) => Truncate(b)),
        new("deep-nesting", (b, _) => Nest(b)),
        new("huge-strings", (b, _) => HugeString(b)),
        new("control-characters", (b, _) => ControlCharacter(b)),
        new("duplicate-keys", (b, _) => RepeatKey(b)),
        new("undecodable-escapes", (b, _) => UndecodableEscape(b)),
    ];

    /// <summary>A file to mutate; the input script and the ad settings count as one file each.</summary>
    public static string PickFile(CaseBuilder builder)
    {
        // Next(9) yields 0 to 8, so the input script and the ad settings get one case in nine
        // each, and the listed JSON files share the other seven.
        var file = builder.Random.Next(9) switch
        {
            7 => Baseline.Input,
            8 => Baseline.AdSettings,
            _ => builder.Pick(Baseline.JsonFiles),
        };
        builder.StartFor(file);
        builder.Note(file);
        return file;
    }

    private static void ReplaceNumber(CaseBuilder builder, string[] values)
    {
        var file = PickFile(builder);
        builder.Edit(file, tree =>
        {
            var numbers = tree.Places().Where(p => p.Kind == JsonValueKind.Number).ToList();
            if (numbers.Count == 0)
            {
                builder.Note("no number");
                return;
            }

            var bounded = numbers.Where(p => InKeys(p, BoundedKeys)).ToList();
            // Half the time the choice is limited to bounded keys; the other half draws from every
            // number, bounded ones included. With 2 bounded among 10 numbers, a bounded one is hit
            // in 0.5 + 0.5 × 0.2 = 60% of cases.
            var place = bounded.Count > 0 && builder.Random.Next(2) == 0 ? builder.Pick(bounded) : builder.Pick(numbers);
            var value = builder.Pick(values);
            builder.Note($"{Describe(place)} = {value}");
            tree.Replace(place, tree.Raw(value));
        });
    }

    private static void SwapType(CaseBuilder builder)
    {
        var file = PickFile(builder);
        builder.Edit(file, tree =>
        {
            var places = tree.Places();
            var place = builder.Pick(places);
            JsonNode?[] kinds =
            [
                JsonValue.Create(1), JsonValue.Create(0.5), JsonValue.Create("x"), JsonValue.Create(""), JsonValue.Create(true),
                JsonValue.Create(false), new JsonArray(), new JsonArray(1, 2, 3), new JsonObject(), new JsonObject { ["a"] = 1 }, null,
            ];
            // Drops candidates of the kind already there, so a number loses both 1 and 0.5 and
            // keeps nine choices. True and False are separate kinds, so true may still turn into
            // false. A C# null stands for JSON null and needs the fallback.
            var value = builder.Pick(kinds.Where(k => (k?.GetValueKind() ?? JsonValueKind.Null) != place.Kind).ToList());
            builder.Note($"{Describe(place)} = {value?.ToJsonString() ?? "null"}");
            tree.Replace(place, value);
        });
    }

    private static void Truncate(CaseBuilder builder)
    {
        var file = PickFile(builder);
        var bytes = Encoding.UTF8.GetBytes(builder.Text(file));
        // The cut lies below the length, so a non-empty file loses at least its last byte.
        var cut = builder.Random.Next(bytes.Length);
        builder.Note($"cut at byte {cut} of {bytes.Length}");
        // A cut inside a multi-byte character does not throw: the decoder puts U+FFFD in place of
        // the partial bytes.
        builder.Set(file, Encoding.UTF8.GetString(bytes, 0, cut));
    }

    private static void Nest(CaseBuilder builder)
    {
        var file = PickFile(builder);
        // 63, 64 and 65 straddle System.Text.Json's default depth limit of 64. The chosen place's
        // own nesting comes on top of this depth.
        var depth = builder.Pick([32, 63, 64, 65, 200, 10_000, 100_000]);
        var objects = builder.Random.Next(2) == 0;
        // An object level takes six characters, five to open and one to close, so eight per level
        // also covers the innermost value without regrowth.
        var text = new StringBuilder(depth * 8);
        for (var i = 0; i < depth; i++)
        {
            text.Append(objects ? "{\"a\":" : "[");
        }

        // The innermost value keeps the text well-formed: without it the object form would end in
        // a key with no value, and depth would not be the only thing tested.
        text.Append('1');
        text.Append(objects ? '}' : ']', depth);
        builder.Edit(file, tree =>
        {
            var place = builder.Pick(tree.Places());
            builder.Note($"{Describe(place)} = {(objects ? "objects" : "arrays")} {depth} deep");
            tree.Replace(place, tree.Raw(text.ToString()));
        });
    }

    private static void HugeString(CaseBuilder builder)
    {
        var file = PickFile(builder);
        var unit = builder.Pick(["a", "é", "\\\"", "\\n", "#"]);
        // The length counts the characters written in the file, 1,048,576 of them. A two-character
        // escape such as \n is repeated 524,288 times and reads back as half as many characters.
        var text = new StringBuilder(1 << 21).Insert(0, unit, (1 << 20) / unit.Length).ToString();
        builder.Edit(file, tree =>
        {
            var places = tree.Places();
            var strings = places.Where(p => p.Kind == JsonValueKind.String).ToList();
            var place = strings.Count > 0 && builder.Random.Next(4) > 0 ? builder.Pick(strings) : builder.Pick(places);
            builder.Note($"{Describe(place)} = 1 MB of '{unit}'");
            tree.Replace(place, tree.Raw($"\"{text}\""));
        });
    }

    private static void ControlCharacter(CaseBuilder builder)
    {
        var file = PickFile(builder);
        var character = builder.Pick(ControlCharacters);
        var escaped = builder.Random.Next(5) > 0;
        builder.Edit(file, tree =>
        {
            var strings = tree.Places().Where(p => p.Kind == JsonValueKind.String).ToList();
            if (strings.Count == 0)
            {
                builder.Note("no string");
                return;
            }

            var named = strings.Where(p => InKeys(p, NameKeys)).ToList();
            var place = named.Count > 0 && builder.Random.Next(4) > 0 ? builder.Pick(named) : builder.Pick(strings);
            var old = place.Node!.GetValue<string>();
            // The extra one allows insertion after the last character, and gives an empty string
            // its single position, 0.
            var at = builder.Random.Next(old.Length + 1);
            var value = old.Insert(at, character);
            builder.Note($"{Describe(place)} = {JsonSerializer.Serialize(value)}{(escaped ? "" : " unescaped")}");
            // Unescaped, the character stands literally between the quotes. JSON forbids that
            // below U+0020, but allows it for U+2028, U+0085 and U+007F, so this branch yields
            // both malformed and valid files. Inner quotes are escaped so the string does not end
            // early.
            tree.Replace(place, escaped ? JsonValue.Create(value) : tree.Raw($"\"{value.Replace("\"", "\\\"", StringComparison.Ordinal)}\""));
        });
    }

    /// <summary>An escape that is no text, in a string value or in a key (every string position a file has).</summary>
    private static void UndecodableEscape(CaseBuilder builder)
    {
        var file = PickFile(builder);
        var escape = builder.Pick(UndecodableEscapes);
        builder.Edit(file, tree =>
        {
            var places = tree.Places();
            var strings = places.Where(p => p.Kind == JsonValueKind.String).ToList();
            var keyed = places.Where(p => p.Parent is JsonObject && p.Key is not null).ToList();
            // With no strings a key is taken without a coin toss; with no keys a string is; with
            // both, each gets half the cases.
            if (keyed.Count > 0 && (strings.Count == 0 || builder.Random.Next(2) == 0))
            {
                var member = builder.Pick(keyed);
                var key = member.Key!;
                var at = builder.Random.Next(key.Length + 1);
                var spelt = Spliced(key, at, escape);
                builder.Note($"key {Describe(member)} spelt {spelt}");
                var parent = (JsonObject)member.Parent!;
                // A key cannot be respelt in place, so the whole owning object is swapped for raw
                // text. First throws unless Places lists that object too, the root included.
                var owner = places.First(p => ReferenceEquals(p.Node, parent));
                tree.Replace(owner, tree.WithRawKey(parent, key, spelt));
                return;
            }

            if (strings.Count == 0)
            {
                builder.Note("no string and no key");
                return;
            }

            var place = builder.Pick(strings);
            var old = place.Node!.GetValue<string>();
            var cut = builder.Random.Next(old.Length + 1);
            var value = Spliced(old, cut, escape);
            builder.Note($"{Describe(place)} = {value}");
            // Raw is required: JsonValue.Create would escape the backslash and turn the sequence
            // into ordinary text.
            tree.Replace(place, tree.Raw(value));
        });
    }

    /// <summary><paramref name="text"/> as a JSON string with <paramref name="escape"/> written in at <paramref name="at"/>.</summary>
    private static string Spliced(string text, int at, string escape) =>
        JsonSerializer.Serialize(text[..at])[..^1] + escape + JsonSerializer.Serialize(text[at..])[1..];

    private static void RepeatKey(CaseBuilder builder)
    {
        var file = PickFile(builder);
        builder.Edit(file, tree =>
        {
            // Empty objects are left out because ElementAt below would throw on them.
            var objects = tree.Places().Where(p => p.Node is JsonObject { Count: > 0 }).ToList();
            if (objects.Count == 0)
            {
                builder.Note("no object");
                return;
            }

            var place = builder.Pick(objects);
            var obj = (JsonObject)place.Node!;
            var (key, value) = obj.ElementAt(builder.Random.Next(obj.Count));
            // The second value is an equal copy, a string or null. The copy has to be a clone,
            // since a JsonNode can have only one parent.
            var repeat = builder.Random.Next(3) switch
            {
                0 => value?.DeepClone(),
                1 => JsonValue.Create("other"),
                _ => null,
            };
            builder.Note($"{Describe(place)}: '{key}' twice");
            tree.Replace(place, tree.WithRepeatedKey(obj, key, repeat));
        });
    }

    private static bool InKeys(JsonPlace place, string[] keys)
    {
        // Array items count under the key that holds the array ("position": [x, y, z]).
        var key = place.Key ?? (place.Parent is JsonArray { Parent: JsonObject } array ? array.GetPropertyName() : null);
        // An item of an array nested directly in another array, or of a root array, has no key
        // here and never matches.
        return key is not null && Array.IndexOf(keys, key) >= 0;
    }

    /// <summary>
    /// A JSON null has no node to ask, so its path is built from the parent, as in $.a.b or
    /// $.list[2]. GetPath walks up the parents, so callers describe a place before replacing it.
    /// </summary>
    private static string Describe(JsonPlace place) => place.Node?.GetPath() ?? place.Parent?.GetPath() + (place.Key is { } k ? "." + k : $"[{place.Index}]");
}
