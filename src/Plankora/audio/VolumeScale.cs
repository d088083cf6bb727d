namespace Plankora;

/// <summary>
/// Where a volume slider stands for a level in decibels. The taper is the square of the position (40 dB per
/// decade of travel), so that equal moves sound like equal steps: half way is -12 dB, a tenth is -40 dB, and the
/// last stretch near the left end is off.
/// </summary>
public static class VolumeScale
{
    public static float ToDb(float position) =>
        position <= 0f || !float.IsFinite(position) ? AudioConfig.VOLUME_OFF : MathF.Max(AudioConfig.VOLUME_OFF, 40f * MathF.Log10(MathF.Min(position, 1f)));

    public static float ToPosition(float db) =>
        !float.IsFinite(db) ? 1f : db <= AudioConfig.MIN_MUSIC_VOLUME ? 0f : Math.Clamp(MathF.Pow(10f, db / 40f), 0f, 1f);
}
