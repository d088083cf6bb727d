namespace Plankora;

/// <summary>Small conversions the stored data needs.</summary>
public static partial class UltilsFuntion
{
    /// <summary>
    /// A jagged matrix as a rectangular one: as many rows as <paramref name="jagged"/>, as many columns as its
    /// first row; cell [i, j] = jagged[i][j]. A row shorter than the first has no value for every cell and is refused.
    /// </summary>
    public static T[,] ConvertMatrix<T>(T[][] jagged)
    {
        ArgumentNullException.ThrowIfNull(jagged);
        var rows = jagged.Length;
        var columns = rows == 0 ? 0 : (jagged[0] ?? throw new ArgumentException("row 0 is missing", nameof(jagged))).Length;
        var matrix = new T[rows, columns];
        for (var i = 0; i < rows; i++)
        {
            var row = jagged[i];
            if (row is null || row.Length < columns)
                throw new ArgumentException($"row {i} has {row?.Length ?? 0} entries, fewer than the first row's {columns}", nameof(jagged));
            for (var j = 0; j < columns; j++) matrix[i, j] = row[j];
        }
        return matrix;
    }

    /// <summary>A rectangular matrix as a jagged one: one array per row, each as long as the row.</summary>
    public static T[][] ConvertMatrix<T>(T[,] matrix)
    {
        ArgumentNullException.ThrowIfNull(matrix);
        int rows = matrix.GetLength(0), columns = matrix.GetLength(1);
        var jagged = new T[rows][];
        for (var i = 0; i < rows; i++)
        {
            var row = new T[columns];
            for (var j = 0; j < columns; j++) row[j] = matrix[i, j];
            jagged[i] = row;
        }
        return jagged;
    }

    /// <summary>The value of <typeparamref name="T"/> named <paramref name="value"/>, ignoring case; anything else fails.</summary>
    public static T ParseEnum<T>(string value) where T : struct, Enum =>
        TryParseEnum<T>(value, out var result)
            ? result
            : throw new ArgumentException($"'{value}' names no {typeof(T).Name}", nameof(value));

    /// <summary>
    /// Matches names only: unlike <see cref="Enum.TryParse{TEnum}(string, bool, out TEnum)"/> it takes neither a
    /// number ("3") nor a list ("A, B"), which would give values no stored text ever meant.
    /// </summary>
    public static bool TryParseEnum<T>(string? value, out T result) where T : struct, Enum
    {
        if (value is not null)
        {
            var names = EnumValues<T>.Names;
            for (var i = 0; i < names.Length; i++)
            {
                if (!string.Equals(names[i], value, StringComparison.OrdinalIgnoreCase)) continue;
                result = EnumValues<T>.ValueAt(i);
                return true;
            }
        }
        result = default;
        return false;
    }
}
