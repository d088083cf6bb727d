using System.Runtime.InteropServices;

namespace Plankora.Engine;

/// <summary>
/// A picture's levels (as <see cref="MipChain"/> lays them out) in native memory, held only until they are on the
/// GPU. Start-up prepares every picture at once; as managed arrays the chains would land in the large-object heap
/// and stay committed there, since nothing collects it again once play settles.
/// </summary>
public sealed unsafe class NativeMipChain : IDisposable
{
    private NativeMipChain(byte* data, int length, int width, int height, int channels, int levels)
    {
        Data = data;
        Length = length;
        Width = width;
        Height = height;
        Channels = channels;
        Levels = levels;
    }

    /// <summary>The levels one after the other; null once disposed.</summary>
    public byte* Data { get; private set; }
    public int Length { get; }
    public int Width { get; }
    public int Height { get; }
    public int Channels { get; }
    public int Levels { get; }

    /// <summary>Every level of the picture that <paramref name="writePicture"/> writes into the first one.</summary>
    public static NativeMipChain Build(int width, int height, int channels, Action<Span<byte>> writePicture)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a positive size");
        var levels = MipChain.LevelCount(width, height);
        var length = MipChain.ByteCount(width, height, channels, levels);
        var data = (byte*)NativeMemory.Alloc((nuint)length);
        try
        {
            var all = new Span<byte>(data, length);
            var picture = all[..(width * height * channels)];
            writePicture(picture);
            MipChain.BuildInto(picture, all, width, height, channels, levels);
        }
        catch
        {
            NativeMemory.Free(data);
            throw;
        }
        return new NativeMipChain(data, length, width, height, channels, levels);
    }

    /// <summary>A copy of the levels, for checks.</summary>
    public byte[] ToArray() => Data == null ? throw new ObjectDisposedException(nameof(NativeMipChain)) : new ReadOnlySpan<byte>(Data, Length).ToArray();

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    ~NativeMipChain() => Free();

    private void Free()
    {
        var data = Data;
        Data = null;
        if (data != null) NativeMemory.Free(data);
    }
}
