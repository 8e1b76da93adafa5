using SQLite;

namespace Tillmora.Save;

/// <summary>
/// Declares the save's tables from the record types: one column per property, in declaration order,
/// typed "integer" (32-bit integers, enumerations, booleans), "bigint" (64-bit integers), "float"
/// (single and double precision) or "varchar(140)" (text); the key "ID" is an auto-numbered integer
/// primary key.
/// </summary>
public static class SaveSchema
{
    /// <summary>Creates the table of <paramref name="recordType"/> when it is missing, or adds the columns it lacks.</summary>
    public static void CreateOrAlter(SQLiteConnection connection, Type recordType)
    {
        var map = connection.GetMapping(recordType);
        var existing = connection.QueryScalars<string>("SELECT name FROM pragma_table_info(?)", map.TableName)
            .ToHashSet(StringComparer.OrdinalIgnoreCase);

        if (existing.Count == 0)
        {
            var columns = map.Columns.Select(c => c.IsPK ? KeyDeclaration(c) : Declaration(c));
            connection.Execute("CREATE TABLE " + Quote(map.TableName) + " (" + string.Join(", ", columns) + ")");
            return;
        }

        foreach (var column in map.Columns.Where(c => !existing.Contains(c.Name)))
        {
            if (column.IsPK)
            {
                throw new InvalidOperationException($"The table {map.TableName} has no key column {column.Name}; a key cannot be added to an existing table.");
            }

            connection.Execute("ALTER TABLE " + Quote(map.TableName) + " ADD COLUMN " + Declaration(column));
        }
    }

    /// <summary>The declared type of a property of that type.</summary>
    public static string SqlType(Type clrType)
    {
        var type = Nullable.GetUnderlyingType(clrType) ?? clrType;
        if (type.IsEnum || type == typeof(int) || type == typeof(bool) || type == typeof(short) || type == typeof(byte))
        {
            return "integer";
        }

        if (type == typeof(long))
        {
            return "bigint";
        }

        if (type == typeof(float) || type == typeof(double))
        {
            return "float";
        }

        if (type == typeof(string))
        {
            return "varchar(140)";
        }

        throw new NotSupportedException($"Save records cannot hold a {type.Name}.");
    }

    private static string KeyDeclaration(TableMapping.Column column) =>
        Quote(column.Name) + " integer primary key autoincrement not null";

    private static string Declaration(TableMapping.Column column) => Quote(column.Name) + " " + SqlType(column.ColumnType);

    private static string Quote(string identifier) => "\"" + identifier.Replace("\"", "\"\"") + "\"";
}
