/*
 * Builds a clip as a list of tracks and poses its elements for a given time. Scale, Offset and
 * Fade each append one track and return the clip for chaining; Offset and Fade also read the
 * element's present value as its resting one, so they must be called while it rests. Sample then
 * writes every track's value from the time alone, keeping no playback position. It neither reads
 * the length nor runs the events.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

public sealed class AnimClip(string name, float length)
{
    public string name { get; } = name;
    public float length { get; } = length;
    public readonly List<AnimTrack> tracks = new();
    public readonly List<AnimEvent> events = new();

    /// <summary>Grows the element from <paramref name="from"/> to its resting scale of 1.</summary>
    public AnimClip Scale(GameObject target, float from, float start, float duration, Ease ease = Ease.OutBack)
    {
        tracks.Add(new AnimTrack(AnimTrackKind.Scale, target.transform, null, new Vector2(from, from), Vector2.One, start, duration, ease));
        return this;
    }

    /// <summary>Slides the element in from <paramref name="offset"/> away from where it rests now.</summary>
    public AnimClip Offset(GameObject target, Vector2 offset, float start, float duration, Ease ease = Ease.OutCubic)
    {
        // Without a RectTransform the rest falls back to zero, and Sample skips the track.
        var rest = target.GetComponent<RectTransform>()?.anchoredPosition ?? Vector2.Zero;
        tracks.Add(new AnimTrack(AnimTrackKind.Offset, target.transform, null, rest + offset, rest, start, duration, ease));
        return this;
    }

    /// <summary>Fades a picture or text in from clear to the alpha it has now.</summary>
    public AnimClip Fade(Graphic graphic, float start, float duration, Ease ease = Ease.OutQuad)
    {
        tracks.Add(new AnimTrack(AnimTrackKind.Fade, graphic.transform, graphic, Vector2.Zero, new Vector2(graphic.color.a, 0f), start, duration, ease));
        return this;
    }

    public void AddEvent(float time, Action callback) => events.Add(new AnimEvent(time, callback));

    /// <summary>
    /// Tracks apply in list order, so a later track of the same kind on the same target wins.
    /// </summary>
    internal void Sample(float t)
    {
        for (var i = 0; i < tracks.Count; i++)
        {
            var k = tracks[i];
            // Holds 0 before the start and 1 after the end; start 0.1, duration 0.4 at t 0.3 gives
            // 0.5. A zero duration jumps at its start, avoiding a division by zero.
            var p = k.duration <= 0f ? (t >= k.start ? 1f : 0f) : Math.Clamp((t - k.start) / k.duration, 0f, 1f);
            var e = Easing.Evaluate(k.ease, p);
            switch (k.kind)
            {
                case AnimTrackKind.Scale:
                    var s = k.from.X + (k.rest.X - k.from.X) * e;
                    k.target.localScale = new Vector3(s, s, 1f);
                    break;
                case AnimTrackKind.Offset:
                    var rt = k.target.gameObject.GetComponent<RectTransform>();
                    if (rt is not null) rt.anchoredPosition = Vector2.Lerp(k.from, k.rest, e);
                    break;
                case AnimTrackKind.Fade:
                    // Only alpha changes: resting alpha 0.8 at eased 0.5 gives 0.4.
                    k.graphic!.color = k.graphic.color.WithAlpha(k.rest.X * e);
                    break;
            }
        }
    }
}
