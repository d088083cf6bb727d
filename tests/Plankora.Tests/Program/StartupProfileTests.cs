namespace Plankora.Tests.Program;

/// <summary>The program leaves the runtime's start-up compile list in its data folder; the next start uses it, and a
/// list that is broken (a crash while it was written, a disk error) costs nothing but the head start. A folder without
/// one starts from the list the build recorded.</summary>
[Collection(SerialCollection.Name)]
public sealed class StartupProfileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-jitprofile-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string ProfilePath => Path.Combine(_dir, StartupJitProfile.FileName);

    private void RunOnce()
    {
        var (exit, output) = GameProcess.Run(["--headless", "--frames", "3", "--data-dir", _dir]);
        Assert.True(exit == ExitCode.Ok, $"exit {exit}:\n{output}");
    }

    [Fact]
    public void Each_start_leaves_the_list_and_a_broken_one_is_replaced()
    {
        RunOnce();
        Assert.True(new FileInfo(ProfilePath).Length > 0);
        RunOnce();
        Assert.True(new FileInfo(ProfilePath).Length > 0);

        var whole = File.ReadAllBytes(ProfilePath);
        File.WriteAllBytes(ProfilePath, whole[..(whole.Length / 2)]);
        RunOnce();
        Assert.True(new FileInfo(ProfilePath).Length > whole.Length / 2);

        File.WriteAllBytes(ProfilePath, [1, 2, 3, 4, 5, 6, 7, 8, 9]);
        RunOnce();
        Assert.True(new FileInfo(ProfilePath).Length > 9);
    }

    [Fact]
    public void A_folder_without_a_list_of_this_build_gets_the_build_s_one_and_keeps_its_own()
    {
        const string build = "27512-639000000000000000";
        var seed = Path.Combine(_dir, "seed");
        Assert.Null(StartupJitProfile.Seed(_dir, seed, build));
        Assert.False(File.Exists(ProfilePath));

        File.WriteAllBytes(seed, [1, 2, 3]);
        StartupJitProfile.Seed(_dir, seed, build);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(ProfilePath));

        // This build's own record follows the player's starts: kept.
        StartupJitProfile.WriteBuild(_dir, build);
        File.WriteAllBytes(ProfilePath, [7, 7]);
        Assert.Equal(build, StartupJitProfile.Seed(_dir, seed, build));
        Assert.Equal([7, 7], File.ReadAllBytes(ProfilePath));

        // After an upgrade, and from a version that named no build, the list is the new build's.
        foreach (var earlier in new[] { "27498-638000000000000000", null })
        {
            if (earlier is null) File.Delete(Path.Combine(_dir, StartupJitProfile.BuildFileName));
            else StartupJitProfile.WriteBuild(_dir, earlier);
            File.WriteAllBytes(ProfilePath, [7, 7]);
            Assert.Equal(earlier, StartupJitProfile.Seed(_dir, seed, build));
            Assert.Equal([1, 2, 3], File.ReadAllBytes(ProfilePath));
        }

        // Without a seed (a debug build) whatever the folder has stays.
        File.Delete(seed);
        File.WriteAllBytes(ProfilePath, [7, 7]);
        StartupJitProfile.Seed(_dir, seed, build);
        Assert.Equal([7, 7], File.ReadAllBytes(ProfilePath));
    }

    [Fact]
    public void A_start_names_its_build_beside_the_list_it_wrote()
    {
        var stamp = Path.Combine(_dir, StartupJitProfile.BuildFileName);
        RunOnce();
        var build = File.ReadAllText(stamp);
        Assert.Matches("^[0-9]+-[0-9]+$", build);
        File.WriteAllText(stamp, "1-1");
        RunOnce();
        Assert.Equal(build, File.ReadAllText(stamp));
    }
}
