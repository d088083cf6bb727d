/*
 * Checks how a source's volume, voice and pitch react to mixer levels, repeated plays and
 * deactivation. Each test builds sources in its own TestWorld and reads the result from the silent
 * device's voices, which are listed in the order of the Play calls. The pitch test needs no voice:
 * it calls NextPitch with times of its own.
 */
namespace Plankora.Engine.Tests.Audio;

/// <summary>Sources, the mixer's groups and pitch variation, over the silent device that remembers every voice.</summary>
public sealed class AudioSourceTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly AudioClip _clip = new("beep", new short[4410]);

    public void Dispose() => _t.Dispose();

    private SilentAudioDevice device => (SilentAudioDevice)_t.platform.Audio;

    private AudioSource Source(float volume = 0.5f)
    {
        var s = new GameObject("s", _t.world).AddComponent<AudioSource>();
        s.clip = _clip;
        s.volume = volume;
        return s;
    }

    [Fact]
    public void A_group_level_reaches_its_playing_sources_at_once_and_silences_them_from_minus_eighty()
    {
        var mixer = new GameObject("mixer", _t.world).AddComponent<AudioMixer>();
        var music = mixer.AddGroup("Music", "MusicVolume");
        mixer.AddGroup("Sound", "SoundVolume");
        var routed = Source();
        routed.outputAudioMixerGroup = music;
        var other = Source();
        routed.Play();
        other.Play();
        var (r, o) = (device.voices[0], device.voices[1]);

        Assert.True(mixer.SetFloat("MusicVolume", -6f));
        // The level is in decibels: 10^(-6/20) is about 0.501, so the source's 0.5 becomes about
        // 0.251.
        Assert.Equal(0.5f * MathF.Pow(10f, -6f / 20f), r.volume, 5);
        Assert.Equal(0.5f, o.volume);
        // The formula alone would leave 0.5 * 0.0001 here, but the voice must be exactly 0. It
        // keeps running silently and is not stopped.
        mixer.SetFloat("MusicVolume", -80f);
        Assert.Equal(0f, r.volume);
        Assert.False(r.stopped);
        Assert.False(mixer.SetFloat("Nothing", 0f));

        // A source moved off the group is no longer ruled by it.
        routed.outputAudioMixerGroup = null;
        Assert.Equal(0.5f, r.volume);
        // With the source off the group, even a level below the silent limit must leave its voice
        // unchanged.
        mixer.SetFloat("MusicVolume", -90f);
        Assert.Equal(0.5f, r.volume);
    }

    [Fact]
    public void Playing_again_restarts_and_deactivating_stops()
    {
        var s = Source();
        s.Play();
        s.Play();
        // The second Play stops the first voice and opens another, which is why the later check
        // looks at index 1.
        Assert.True(device.voices[0].stopped);
        Assert.True(s.isPlaying);
        s.gameObject.SetActive(false);
        Assert.True(device.voices[1].stopped);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Pitch_varies_only_upwards_and_a_rise_climbs_within_its_window_up_to_its_cap()
    {
        var s = Source();
        s.pitchJitter = 0.1f;
        var random = new Random(3);
        for (var i = 0; i < 50; i++) Assert.InRange(s.NextPitch(i * 10.0, random), 1f, 1.1f);

        var r = Source();
        r.pitchRise = 2f;
        r.pitchRiseWindow = 0.3f;
        r.pitchRiseMaxSteps = 2;
        // The first three gaps are 0.2 s, inside the 0.3 s window, so the pitch climbs until the
        // cap of two steps holds it at the fourth play. The 0.9 s gap then drops it back to 1.
        var at = new[] { 0.0, 0.2, 0.4, 0.6, 1.5 };
        var got = at.Select(t => r.NextPitch(t, random)).ToArray();
        // A rise of 2 semitones is a factor of 2^(2/12), about 1.122; two steps multiply to about
        // 1.260.
        var tone = MathF.Pow(2f, 2f / 12f);
        float[] expected = [1f, tone, tone * tone, tone * tone, 1f];
        Assert.Equal(expected.Select(p => MathF.Round(p, 4)), got.Select(p => MathF.Round(p, 4)));
    }
}
