using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tillmora.Catalogue;

/// <summary>
/// Reads the authored catalogue from the content folder: three JSON files (one per root) and the
/// two upgrade tables that are imported over the upgrade list at position 4, then checks that the
/// whole catalogue is consistent. Any problem is a <see cref="CatalogueException"/> naming the file;
/// nothing is ever filled in with a default.
/// </summary>
/// <remarks>
/// In the JSON files every field must be present unless it is marked <see cref="CatalogueOptionalAttribute"/>;
/// unknown fields, duplicate fields, nulls and enumeration values given as numbers are errors.
/// Enumerations are written by name. The catalogue handed out is read-only: its records have
/// init-only properties and every list in it is a read-only view, so each game loads its own and
/// nothing it does can change it.
/// </remarks>
public static class CatalogueLoader
{
    /// <summary>Folder of the catalogue files, inside the content folder.</summary>
    public const string Folder = "catalogue";
    public const string GameDataFile = "game_data.json";
    public const string LevelConfigFile = "levels.json";
    public const string PlotUpgradeDataFile = "plot_upgrades.json";
    public const string CashUpgradeFile = "upgrades_cash.csv";
    public const string SeedUpgradeFile = "upgrades_seed.csv";

    private static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>Loads the catalogue under <paramref name="contentFolder"/> (the folder that holds "catalogue/").</summary>
    public static GameCatalogue Load(string contentFolder)
    {
        var folder = Path.Combine(contentFolder, Folder);
        var gameData = ReadJson<GameData>(folder, GameDataFile);
        var levelConfig = ReadJson<LevelConfig>(folder, LevelConfigFile);
        var plotUpgradeData = ReadJson<PlotUpgradeData>(folder, PlotUpgradeDataFile);

        // The import builds a new upgrade root; the parsed one is not handed out.
        var reader = new CSVReader(
            gameData,
            plotUpgradeData,
            ReadText(folder, CashUpgradeFile),
            ReadText(folder, SeedUpgradeFile),
            DisplayName(CashUpgradeFile),
            DisplayName(SeedUpgradeFile),
            DisplayName(PlotUpgradeDataFile));
        reader.Import();

        var catalogue = new GameCatalogue(reader.gameData, levelConfig, reader.plotUpgradeData);
        CatalogueValidator.Validate(catalogue, DisplayName(GameDataFile), DisplayName(LevelConfigFile), DisplayName(PlotUpgradeDataFile), reader.StepOrigins);
        return catalogue;
    }

    /// <summary>Parses one root from JSON text; <paramref name="source"/> names it in error messages.</summary>
    public static T Parse<T>(string json, string source)
        where T : class
    {
        T? root;
        try
        {
            root = JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException e)
        {
            throw new CatalogueException(JsonProblem(json, source, e), e);
        }

        if (root is null)
        {
            throw new CatalogueException($"{source}: the file holds null instead of a {typeof(T).Name} object.");
        }

        return root;
    }

    /// <summary>
    /// One line: the file, the line and column (counted from 1, the serializer counts from 0 and in
    /// bytes), the problem, and the path of the value in the file.
    /// </summary>
    private static string JsonProblem(string json, string source, JsonException e)
    {
        // The serializer appends its own position to some messages; it is given again below, counted from 1.
        var problem = e.Message;
        var at = problem.IndexOf(" Path: ", StringComparison.Ordinal);
        if (at < 0 && problem.StartsWith("Path: ", StringComparison.Ordinal))
        {
            at = 0;
        }

        if (at >= 0)
        {
            problem = problem[..at];
        }

        // The advice to change the code is no help to whoever edits the file.
        problem = problem
            .Replace(" Consider updating its nullability annotation.", "", StringComparison.Ordinal)
            .Replace(typeof(GameData).Namespace + ".", "", StringComparison.Ordinal)
            .ReplaceLineEndings(" ")
            .Trim();
        if (problem.Length == 0)
        {
            problem = "the data cannot be read.";
        }

        var where = e.LineNumber is { } line
            ? $", line {line + 1}{Column(json, line, e.BytePositionInLine)}"
            : "";
        var path = string.IsNullOrEmpty(e.Path) ? "" : $" (at {e.Path})";
        return $"{source}{where}: {problem.TrimEnd('.')}{path}.";
    }

    // Converts the serializer's byte offset within a line into a character column counted from 1.
    private static string Column(string json, long line, long? bytePosition)
    {
        var lines = json.Split('\n');
        if (bytePosition is not { } bytes || line >= lines.Length)
        {
            return "";
        }

        var text = Encoding.UTF8.GetBytes(lines[line]);
        return $", column {Encoding.UTF8.GetCharCount(text, 0, (int)Math.Min(bytes, text.Length)) + 1}";
    }

    private static T ReadJson<T>(string folder, string file)
        where T : class => Parse<T>(ReadText(folder, file), DisplayName(file));

    private static string ReadText(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var problem = e is FileNotFoundException or DirectoryNotFoundException ? "is missing" : $"cannot be read ({e.Message})";
            throw new CatalogueException($"Catalogue file {path} {problem}.", e);
        }
    }

    private static string DisplayName(string file) => $"{Folder}/{file}";

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(RequireAuthoredFields);
        var options = new JsonSerializerOptions
        {
            RespectNullableAnnotations = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            AllowDuplicateProperties = false,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            TypeInfoResolver = resolver,
        };
        options.Converters.Add(new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: false));
        options.MakeReadOnly();
        return options;
    }

    private static void RequireAuthoredFields(JsonTypeInfo type)
    {
        if (type.Kind != JsonTypeInfoKind.Object || type.Type.Namespace != typeof(GameData).Namespace)
        {
            return;
        }

        // A value the loader works out itself is not authored: giving it in a file is an unknown field.
        for (var i = type.Properties.Count - 1; i >= 0; i--)
        {
            if (type.Properties[i].AttributeProvider?.IsDefined(typeof(JsonIgnoreAttribute), inherit: false) ?? false)
            {
                type.Properties.RemoveAt(i);
            }
        }

        foreach (var property in type.Properties)
        {
            var optional = property.AttributeProvider?.IsDefined(typeof(CatalogueOptionalAttribute), inherit: false) ?? false;
            property.IsRequired = !optional;
            WrapListSetter(property);
        }
    }

    // The serializer fills a read-only list property with a List; the record gets a read-only view of
    // it instead, so nothing can change the list by casting it back. Nulls inside a list are not
    // caught by the serializer's nullability checks, so they are refused here, while the serializer
    // still knows where in the file the list is.
    private static void WrapListSetter(JsonPropertyInfo property)
    {
        var type = property.PropertyType;
        if (property.Set is not { } set || !type.IsGenericType || type.GetGenericTypeDefinition() != typeof(IReadOnlyList<>))
        {
            return;
        }

        var readOnly = (Func<object, string, object>)typeof(CatalogueLoader)
            .GetMethod(nameof(AsReadOnly), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(type.GetGenericArguments()[0])
            .CreateDelegate(typeof(Func<object, string, object>));
        var name = property.Name;
        property.Set = (target, value) => set(target, value is null ? null : readOnly(value, name));
    }

    private static object AsReadOnly<T>(object list, string name)
    {
        if (list is not List<T> items)
        {
            return list;
        }

        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is null)
            {
                throw new JsonException($"{name}[{i}] is null.");
            }
        }

        return items.AsReadOnly();
    }
}
