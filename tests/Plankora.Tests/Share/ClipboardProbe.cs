using System.Diagnostics;

namespace Plankora.Tests.Share;

/// <summary>What the share tests ask of the real X clipboard: its PNG, read back, and an end to the owners they started.</summary>
internal static class ClipboardProbe
{
    /// <summary>The PNG on the clipboard of <paramref name="display"/>, read the way a pasting program would.</summary>
    public static byte[] PastePng(string? display)
    {
        var psi = new ProcessStartInfo("xclip") { RedirectStandardOutput = true, Environment = { ["DISPLAY"] = display } };
        foreach (var a in new[] { "-selection", "clipboard", "-t", "image/png", "-o" }) psi.ArgumentList.Add(a);
        using var paste = Process.Start(psi)!;
        using var ms = new MemoryStream();
        paste.StandardOutput.BaseStream.CopyTo(ms);
        Assert.True(paste.WaitForExit(5000));
        return ms.ToArray();
    }

    /// <summary>Ends only the clipboard owners that appeared since <paramref name="before"/> was taken.</summary>
    public static void EndOwnersSince(int[] before)
    {
        foreach (var id in DesktopProcessRunner.LingeringIds().Except(before))
        {
            using var p = Process.GetProcessById(id);
            p.Kill();
        }
    }
}
