using System.Collections;
using System.Reflection;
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
/// Enumerations are written by name.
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

        var reader = new CSVReader(
            gameData,
            plotUpgradeData,
            ReadText(folder, CashUpgradeFile),
            ReadText(folder, SeedUpgradeFile),
            DisplayName(CashUpgradeFile),
            DisplayName(SeedUpgradeFile));
        reader.Import();

        var catalogue = new GameCatalogue(gameData, levelConfig, plotUpgradeData);
        CatalogueValidator.Validate(catalogue, DisplayName(GameDataFile), DisplayName(LevelConfigFile), DisplayName(PlotUpgradeDataFile));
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
            // Some serializer messages (a missing field, for one) do not say where the problem is.
            var where = e.Message.Contains("Path:", StringComparison.Ordinal) || e.Path is null
                ? ""
                : $" Path: {e.Path} | LineNumber: {e.LineNumber} | BytePositionInLine: {e.BytePositionInLine}.";
            throw new CatalogueException($"{source}: {e.Message}{where}", e);
        }

        if (root is null)
        {
            throw new CatalogueException($"{source}: the file holds null instead of a {typeof(T).Name} object.");
        }

        CheckNoNulls(root, "$", source);
        return root;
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
            IncludeFields = true,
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

        foreach (var property in type.Properties)
        {
            var optional = property.AttributeProvider?.IsDefined(typeof(CatalogueOptionalAttribute), inherit: false) ?? false;
            property.IsRequired = !optional;
        }
    }

    // JSON nulls inside lists are not caught by the serializer's nullability checks.
    private static void CheckNoNulls(object node, string path, string source)
    {
        foreach (var field in node.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(node);
            var fieldPath = $"{path}.{field.Name}";
            switch (value)
            {
                case null:
                    throw new CatalogueException($"{source}: {fieldPath} is null.");
                case string:
                    break;
                case IList list:
                    for (var i = 0; i < list.Count; i++)
                    {
                        var element = list[i] ?? throw new CatalogueException($"{source}: {fieldPath}[{i}] is null.");
                        if (element.GetType().Namespace == typeof(GameData).Namespace && !element.GetType().IsEnum)
                        {
                            CheckNoNulls(element, $"{fieldPath}[{i}]", source);
                        }
                    }

                    break;
                default:
                    if (value.GetType().Namespace == typeof(GameData).Namespace && !value.GetType().IsEnum)
                    {
                        CheckNoNulls(value, fieldPath, source);
                    }

                    break;
            }
        }
    }
}
