using System.Runtime.CompilerServices;

namespace Plankora;

/// <summary>
/// The names and values of one of our int-sized enums, side by side in declaration-value order. Read through the
/// library's non-generic calls: its generic ones (names, values, parsing) over our enums are compiled at run time on
/// every start, while this type's code is precompiled with them.
/// </summary>
internal static class EnumValues<TE>
    where TE : struct, Enum
{
    public static readonly string[] Names = Enum.GetNames(typeof(TE));

    private static readonly int[] Raw = ReadValues();

    public static int Count => Raw.Length;

    public static TE ValueAt(int index)
    {
        var raw = Raw[index];
        return Unsafe.As<int, TE>(ref raw);
    }

    /// <summary>The position of <paramref name="value"/> among the declared values, or -1 when none has it.</summary>
    public static int IndexOf(TE value)
    {
        var raw = ToInt(value);
        for (var i = 0; i < Raw.Length; i++)
            if (Raw[i] == raw) return i;
        return -1;
    }

    public static int ToInt(TE value) => Unsafe.As<TE, int>(ref value);

    public static TE FromInt(int value) => Unsafe.As<int, TE>(ref value);

    private static int[] ReadValues()
    {
        if (Unsafe.SizeOf<TE>() != sizeof(int))
            throw new NotSupportedException($"{typeof(TE).Name} is not int-sized.");
        return (int[])Enum.GetValuesAsUnderlyingType(typeof(TE));
    }
}
