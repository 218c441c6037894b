using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Cannonade.Collector.Configuration;

namespace Cannonade.Collector.Keys;

/// <summary>
/// Finds the game a presented key belongs to. Keys are compared as SHA-256 digests with
/// <see cref="CryptographicOperations.FixedTimeEquals"/>, against every game's key each time, so
/// the time taken says nothing about how much of a key was right.
/// </summary>
public sealed partial class GameKeys
{
    private const int MinimumKeyLength = 16;

    private readonly (string Game, byte[] WriteDigest, byte[] ReadDigest)[] games;

    /// <summary>Checks and keeps the configured games' keys.</summary>
    /// <exception cref="InvalidOperationException">A game's id or key is missing, malformed or too short; the message names the setting.</exception>
    public GameKeys(IReadOnlyList<GameKeysOptions> configured)
    {
        games = new (string, byte[], byte[])[configured.Count];
        for (var index = 0; index < configured.Count; index++)
        {
            var game = configured[index];
            if (!GameIdPattern().IsMatch(game.Id))
            {
                throw new InvalidOperationException($"Collector:Games:{index}:Id '{game.Id}' must be 1 to 32 lower-case letters, digits, '-' or '_', starting with a letter.");
            }

            if (game.WriteKey.Length < MinimumKeyLength || game.ReadKey.Length < MinimumKeyLength || game.WriteKey == game.ReadKey)
            {
                throw new InvalidOperationException($"Collector:Games:{index} ('{game.Id}') needs a WriteKey and a different ReadKey of at least {MinimumKeyLength} characters each.");
            }

            games[index] = (game.Id, Digest(game.WriteKey), Digest(game.ReadKey));
        }
    }

    /// <summary>The configured game ids.</summary>
    public IEnumerable<string> GameIds => games.Select(game => game.Game);

    /// <summary>
    /// The keys to use: the configured games, or when there are none, a development game
    /// "cannonade" whose keys are made once and kept in the options' <see cref="CollectorOptions.KeysFile"/> (readable by
    /// its owner only), so that a fresh machine runs the collector with nothing set.
    /// </summary>
    public static (GameKeys Keys, string? GeneratedFile) Load(CollectorOptions options)
    {
        if (options.Games.Count > 0)
        {
            return (new GameKeys(options.Games), null);
        }

        var path = Path.GetFullPath(options.KeysFile);
        GameKeysOptions development;
        if (File.Exists(path))
        {
            development = JsonSerializer.Deserialize<GameKeysOptions>(File.ReadAllText(path))
                ?? throw new InvalidOperationException($"The keys file '{path}' is empty; delete it to make new development keys.");
        }
        else
        {
            development = new GameKeysOptions { Id = "cannonade", WriteKey = NewKey(), ReadKey = NewKey() };
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using var file = new FileStream(path, create);
            JsonSerializer.Serialize(file, development);
        }

        return (new GameKeys([development]), path);
    }

    /// <summary>The game whose write key this is, or null.</summary>
    public string? GameForWriteKey(string? presented) => Find(presented, read: false);

    /// <summary>The game whose read key this is, or null.</summary>
    public string? GameForReadKey(string? presented) => Find(presented, read: true);

    private string? Find(string? presented, bool read)
    {
        if (string.IsNullOrEmpty(presented))
        {
            return null;
        }

        var digest = Digest(presented);
        string? found = null;
        foreach (var (game, writeDigest, readDigest) in games)
        {
            // Every key is compared, found or not, so the answer takes as long either way.
            if (CryptographicOperations.FixedTimeEquals(digest, read ? readDigest : writeDigest))
            {
                found = game;
            }
        }

        return found;
    }

    private static byte[] Digest(string key) => SHA256.HashData(Encoding.UTF8.GetBytes(key));

    private static string NewKey() => Convert.ToHexString(RandomNumberGenerator.GetBytes(24)).ToLowerInvariant();

    [GeneratedRegex("^[a-z][a-z0-9_-]{0,31}$")]
    private static partial Regex GameIdPattern();
}
