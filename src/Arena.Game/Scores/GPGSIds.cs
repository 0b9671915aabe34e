using System.Reflection;
using System.Text.Json;
using Arena.Engine.Diagnostics;
using Arena.Engine.Storage;

namespace Arena.Game.Scores;

/// <summary>
/// The games service's identifiers of the game's achievements and leaderboards. The values belong
/// to the deployment: they come from <see cref="FileName"/>, shipped beside the program, one
/// identifier per name. Until it is loaded, and for whatever it lacks, the built-in identifiers
/// stand (the names themselves, which the local service is set up with).
/// </summary>
public static class GPGSIds
{
    /// <summary>The file of identifiers beside the program: one JSON object from name to identifier.</summary>
    public const string FileName = "gpgs-ids.json";

    public static string achievement_welcome { get; private set; } = nameof(achievement_welcome);
    public static string achievement_first_game { get; private set; } = nameof(achievement_first_game);
    public static string achievement_30x30_tested { get; private set; } = nameof(achievement_30x30_tested);
    public static string achievement_60x60_tested { get; private set; } = nameof(achievement_60x60_tested);
    public static string achievement_100x100_tested { get; private set; } = nameof(achievement_100x100_tested);
    public static string achievement_test1234 { get; private set; } = nameof(achievement_test1234);
    public static string achievement_easter { get; private set; } = nameof(achievement_easter);
    public static string achievement_christmas { get; private set; } = nameof(achievement_christmas);
    public static string achievement_halloween { get; private set; } = nameof(achievement_halloween);
    public static string achievement_pacifist { get; private set; } = nameof(achievement_pacifist);
    public static string achievement_25_30x30 { get; private set; } = nameof(achievement_25_30x30);
    public static string achievement_50_30x30 { get; private set; } = nameof(achievement_50_30x30);
    public static string achievement_100_30x30 { get; private set; } = nameof(achievement_100_30x30);
    public static string achievement_150_30x30 { get; private set; } = nameof(achievement_150_30x30);
    public static string achievement_25_60x60 { get; private set; } = nameof(achievement_25_60x60);
    public static string achievement_50_60x60 { get; private set; } = nameof(achievement_50_60x60);
    public static string achievement_100_60x60 { get; private set; } = nameof(achievement_100_60x60);
    public static string achievement_150_60x60 { get; private set; } = nameof(achievement_150_60x60);
    public static string achievement_25_100x100 { get; private set; } = nameof(achievement_25_100x100);
    public static string achievement_50_100x100 { get; private set; } = nameof(achievement_50_100x100);
    public static string achievement_100_100x100 { get; private set; } = nameof(achievement_100_100x100);
    public static string achievement_150_100x100 { get; private set; } = nameof(achievement_150_100x100);
    public static string leaderboard_30x30_map { get; private set; } = nameof(leaderboard_30x30_map);
    public static string leaderboard_60x60_map { get; private set; } = nameof(leaderboard_60x60_map);
    public static string leaderboard_100x100_map { get; private set; } = nameof(leaderboard_100x100_map);

    private static readonly PropertyInfo[] Entries =
        [.. typeof(GPGSIds).GetProperties(BindingFlags.Public | BindingFlags.Static).Where(p => p.PropertyType == typeof(string))];

    /// <summary>Every name of the table, in declaration order.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Entries.Select(p => p.Name)];

    /// <summary>Reads <paramref name="path"/> (see <see cref="Read"/>) and puts its identifiers in force.</summary>
    public static void Load(string path, Log log)
    {
        var ids = Read(path, log);
        foreach (var entry in Entries)
        {
            entry.SetValue(null, ids[entry.Name]);
        }
    }

    /// <summary>
    /// The identifier of every name as <paramref name="path"/> gives it. A missing or unreadable
    /// file, or one that is not a JSON object, gives the built-in table; a name it lacks, or gives
    /// something other than a non-empty text, keeps its built-in identifier; a file that gives two
    /// names one identifier is not used at all, as the service could not tell them apart. Each
    /// problem gets a log line.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Read(string path, Log log)
    {
        var builtIn = Names.ToDictionary(name => name, name => name, StringComparer.Ordinal);
        string text;
        try
        {
            // Never a pipe or a device, which could hang the start of the game, nor a huge file.
            text = RegularFile.ReadAllText(path, DataFileStore.MaxTextBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Debug($"Games service identifiers: cannot read {path} ({e.Message}); using the built-in identifiers");
            return builtIn;
        }
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(text);
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            log.Debug($"Games service identifiers: {path} is not valid JSON ({e.Message}); using the built-in identifiers");
            return builtIn;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            log.Debug($"Games service identifiers: {path} is a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object; using the built-in identifiers");
            return builtIn;
        }
        var ids = new Dictionary<string, string>(builtIn, StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            if (!ids.ContainsKey(property.Name))
            {
                log.Debug($"Games service identifiers: {path} names '{property.Name}', which the game does not use; ignored");
            }
            else if (property.Value.ValueKind != JsonValueKind.String || property.Value.GetString() is not { Length: > 0 } id)
            {
                log.Debug($"Games service identifiers: '{property.Name}' in {path} is not a non-empty text; using the built-in identifier");
            }
            else
            {
                ids[property.Name] = id;
            }
        }
        foreach (string name in Names)
        {
            if (!root.TryGetProperty(name, out _))
            {
                log.Debug($"Games service identifiers: {path} lacks '{name}'; using the built-in identifier");
            }
        }
        var shared = ids.GroupBy(pair => pair.Value, StringComparer.Ordinal).FirstOrDefault(group => group.Count() > 1);
        if (shared is not null)
        {
            log.Debug($"Games service identifiers: {path} gives '{string.Join("' and '", shared.Select(pair => pair.Key))}' the same identifier; using the built-in identifiers");
            return builtIn;
        }
        return ids;
    }
}
