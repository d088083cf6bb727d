/*
 * Checks three groups of static helpers: matrix conversion, enum parsing and file writing. The
 * matrix and enum tests are pure calls, while the file tests work in a temporary folder named by
 * `_dir`, which WriteFile or the test itself must create. xUnit builds a new instance for each
 * test case, so folders do not collide, and Dispose removes what a case left behind.
 */
namespace Plankora.Tests.SaveGame;

/// <summary>Matrix reshaping, enumeration names and file writing.</summary>
public sealed class UtilityTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"plankora-files-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // The matrix and enum cases never create the folder, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void ConvertMatrix_goes_both_ways()
    {
        var rect = new int[2, 3] { { 1, 2, 3 }, { 4, 5, 6 } };
        var jagged = UltilsFuntion.ConvertMatrix(rect);
        Assert.Equal([[1, 2, 3], [4, 5, 6]], jagged);
        Assert.Equal(rect, UltilsFuntion.ConvertMatrix(jagged));
        Assert.Equal(new int[0, 0], UltilsFuntion.ConvertMatrix(Array.Empty<int[]>()));
    }

    [Fact]
    public void ConvertMatrix_takes_the_first_row_as_the_width_and_refuses_a_shorter_row()
    {
        // The width comes from [1], so the 4 in the longer second row is dropped without an error.
        Assert.Equal(new int[2, 1] { { 1 }, { 3 } }, UltilsFuntion.ConvertMatrix(new int[][] { [1], [3, 4] }));
        Assert.Throws<ArgumentException>(() => UltilsFuntion.ConvertMatrix(new int[][] { [1, 2], [3] }));
        Assert.Throws<ArgumentException>(() => UltilsFuntion.ConvertMatrix(new int[][] { [1, 2], null! }));
    }

    [Theory]
    [InlineData("bombmode", GameModeType.BombMode)]
    [InlineData("CLASSIC88", GameModeType.Classic88)]
    [InlineData("Classic1010", GameModeType.Classic1010)]
    public void ParseEnum_matches_names_without_regard_to_case(string text, GameModeType expected) =>
        Assert.Equal(expected, UltilsFuntion.ParseEnum<GameModeType>(text));

    /// <summary>
    /// "3" and "Classic88, BombMode" are texts that the standard Enum.Parse accepts, so ParseEnum
    /// has to be stricter than a plain call to it.
    /// </summary>
    [Theory]
    [InlineData("Lava")]
    [InlineData("3")]
    [InlineData("Classic88, BombMode")]
    [InlineData(" Classic88")]
    [InlineData("")]
    public void ParseEnum_fails_on_a_text_that_names_no_value(string text) =>
        Assert.Throws<ArgumentException>(() => UltilsFuntion.ParseEnum<GameModeType>(text));

    [Fact]
    public void WriteFile_creates_the_folder_and_replaces_a_file_whole()
    {
        var path = Path.Combine(_dir, "a", "b", "screenshot.png");
        FileUltil.WriteFile(path, [1, 2, 3, 4], true);
        Assert.True(FileUltil.IsFileExists(path));
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(path));

        // One byte over four: a write that did not truncate would leave 9, 2, 3, 4. The folder
        // listing then shows that no helper file stays beside the target.
        FileUltil.WriteFile(path, [9], false);
        Assert.Equal([9], File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));

        FileUltil.DeleteFile(path);
        Assert.False(FileUltil.IsFileExists(path));
    }

    [Fact]
    public void WriteFile_failures_reach_the_caller()
    {
        Directory.CreateDirectory(_dir);
        // An ordinary file stands where a folder is needed, so the write cannot succeed and the
        // IOException must come through.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "x");
        Assert.ThrowsAny<IOException>(() => FileUltil.WriteFile(Path.Combine(blocker, "inside.png"), [1], true));
    }
}
