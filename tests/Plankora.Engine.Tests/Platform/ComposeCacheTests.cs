using System.Runtime.InteropServices;

namespace Plankora.Engine.Tests;

/// <summary>The folder the window library keeps its parsed compose table in: named once, natively, never over the user's.</summary>
[Collection(SerialCollection.Name)]
public sealed class ComposeCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-compose-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_folder_of_its_own_is_made_and_named_once_and_one_that_cannot_be_made_names_nothing()
    {
        if (!OperatingSystem.IsLinux()) return;
        var first = Path.Combine(_dir, "first");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XCOMPOSECACHE")))
        {
            // The user's own folder stays.
            Assert.Null(ComposeCache.Use(first));
            Assert.False(Directory.Exists(first));
            return;
        }
        var blocked = Path.Combine(_dir, "file");
        File.WriteAllText(blocked, "");
        var problem = ComposeCache.Use(Path.Combine(blocked, "cache"));
        Assert.NotNull(problem);
        Assert.Contains("no compose cache", problem);
        Assert.Null(NativeValue());

        Assert.Null(ComposeCache.Use(first));
        Assert.True(Directory.Exists(first));
        Assert.Equal(first, NativeValue());

        Assert.Null(ComposeCache.Use(Path.Combine(_dir, "second")));
        Assert.False(Directory.Exists(Path.Combine(_dir, "second")));
        Assert.Equal(first, NativeValue());
    }

    // What the window library reads: the process's own list, not the runtime's copy of it.
    private static string? NativeValue() => Marshal.PtrToStringUTF8(GetEnv("XCOMPOSECACHE"));

    [DllImport("libc", EntryPoint = "getenv")]
    private static extern IntPtr GetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
