namespace Plankora.Tests.Program;

/// <summary>The program leaves the runtime's start-up compile list in its data folder; the next start uses it, and a
/// list that is broken (a crash while it was written, a disk error) costs nothing but the head start. A folder without
/// one starts from the list the build recorded.</summary>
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
    public void A_folder_without_a_list_gets_the_build_s_one_and_keeps_its_own()
    {
        var seed = Path.Combine(_dir, "seed");
        StartupJitProfile.Seed(_dir, seed);
        Assert.False(File.Exists(ProfilePath));

        File.WriteAllBytes(seed, [1, 2, 3]);
        StartupJitProfile.Seed(_dir, seed);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(ProfilePath));

        File.WriteAllBytes(seed, [4, 5, 6]);
        StartupJitProfile.Seed(_dir, seed);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(ProfilePath));
    }
}
