using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>Small helpers for building UI trees in templates: every node gets a rect transform.</summary>
public static class UIBuild
{
    /// <summary>A child stretched over its parent.</summary>
    public static GameObject Stretch(string name, GameObject parent)
    {
        var go = Child(name, parent);
        go.GetComponent<RectTransform>()!.Stretch();
        return go;
    }

    /// <summary>A child of a fixed size anchored at <paramref name="anchor"/> of its parent (pivot the same point unless given).</summary>
    public static GameObject Node(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = Child(name, parent);
        var rt = go.GetComponent<RectTransform>()!;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot ?? anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    public static GameObject Child(string name, GameObject parent)
    {
        var go = new GameObject(name, parent.world);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    public static Image Image(GameObject go, Color color, Sprite? sprite = null, float cornerRadius = 0f, bool raycast = false)
    {
        var img = go.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        img.sliced = sprite is { Border.left: > 0 };
        img.cornerRadius = cornerRadius;
        img.raycastTarget = raycast;
        return img;
    }

    public static Text Text(GameObject go, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool shadow = true)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        if (shadow) t.shadowColor = Palette.TextShadow;
        return t;
    }

    /// <summary>A pill button with an optional icon and label; the image catches the pointer.</summary>
    public static Button Button(GameObject go, Color fill, Sprite? icon = null, string? label = null, float labelSize = 64f)
    {
        var bg = Image(go, fill, Art.Pill, raycast: true);
        var b = go.AddComponent<Button>();
        Tint(b, bg);
        if (icon is not null)
        {
            var ic = Stretch("icon", go);
            var rt = ic.GetComponent<RectTransform>()!;
            rt.sizeDelta = new Vector2(-40, -40);
            var img = Image(ic, Palette.ButtonIcon, icon);
            img.preserveAspect = true;
            if (label is not null)
            {
                rt.anchorMax = new Vector2(0.35f, 1f);
            }
        }
        if (label is not null)
        {
            var lb = Stretch("label", go);
            if (icon is not null) lb.GetComponent<RectTransform>()!.anchorMin = new Vector2(0.3f, 0f);
            Text(lb, label, labelSize, Palette.TextWhite);
        }
        return b;
    }

    /// <summary>
    /// A pill drawn as a box with fully rounded ends, so it keeps its shape at any size (a nine-sliced picture
    /// distorts once the element is smaller on screen than the picture's borders).
    /// </summary>
    public static Image Pill(GameObject go, Color color, bool raycast = false) => Image(go, color, null, PillRadius, raycast);

    /// <summary>A corner radius larger than any element: the box's ends become half circles.</summary>
    public const float PillRadius = 100000f;

    /// <summary>A round button with a centred icon.</summary>
    public static Button RoundButton(GameObject go, Color fill, Sprite icon, float iconShare = 0.56f)
    {
        var bg = Image(go, fill, Art.Circle, raycast: true);
        var b = go.AddComponent<Button>();
        Tint(b, bg);
        var ic = Stretch("icon", go);
        var rt = ic.GetComponent<RectTransform>()!;
        var m = (1f - iconShare) * 0.5f;
        rt.anchorMin = new Vector2(m, m);
        rt.anchorMax = new Vector2(1f - m, 1f - m);
        Image(ic, Palette.ButtonIcon, icon).preserveAspect = true;
        return b;
    }

    /// <summary>A soft drop shadow behind a rounded element of <paramref name="size"/>, a little below it.</summary>
    public static Image Shadow(GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, float drop = 16f, float spread = 40f)
    {
        var go = Node("shadow", parent, anchor, position + new Vector2(0f, -drop), size + new Vector2(spread, spread), new Vector2(0.5f, 0.5f));
        return Image(go, Palette.DropShadow, Art.Shadow);
    }

    /// <summary>Darkens the button's picture while it is held.</summary>
    public static PressTint Tint(Button button, Image image)
    {
        var t = button.gameObject.AddComponent<PressTint>();
        t.button = button;
        t.image = image;
        t.normal = image.color;
        t.pressed = PressTint.Darken(image.color);
        return t;
    }
}
