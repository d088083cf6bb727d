/*
 * Registers object trees for the special block objects and for the banner of a bomb loss. Register
 * pairs a kind with a build function and a behaviour type, and Add wraps the two in a template
 * whose callback draws the children first and attaches the behaviour last. The build functions
 * share Node, Picture and Label, which hang children under the root they are given. Block art
 * takes its layers from one base drawing order, while the banner uses the board's banner order.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Templates of the special objects, one per kind under "Blocks/Addition/{kind}". Each sits in a block's inner
/// container, one unit a side, drawn over the jewel and under the board light.
/// </summary>
public static class SpecialTemplates
{
    /// <summary>
    /// Base layer of the block art, which spreads over Order to Order + 3: main picture, then spark
    /// or second rocket, then label, then the bomb's ice. Art meant to cover a whole object needs a
    /// higher order than that.
    /// </summary>
    private const int Order = BoardTemplates.OrderBlockTop + 1;

    /// <summary>The template a kind's object is built from.</summary>
    public static string TemplateOf(AdditionBlockType kind) => "Blocks/Addition/" + kind;

    public static void Register(Resources res)
    {
        Add<RocketObject>(res, AdditionBlockType.RocketHorzVert, BuildRocketCross);
        Add<RocketObject>(res, AdditionBlockType.RocketDiagonal, BuildRocketDiagonal);
        // Both bombs run the same behaviour and differ only in the ice sheet, so a change to
        // BuildBomb reaches both kinds.
        Add<BombObject>(res, AdditionBlockType.BombCountdown, r => BuildBomb(r, ice: false));
        Add<BombObject>(res, AdditionBlockType.BombIce, r => BuildBomb(r, ice: true));
        Add<TimeBonusObject>(res, AdditionBlockType.TimeCountdown, BuildTimeBonus);
        Add<BrickObject>(res, AdditionBlockType.Brick, r => Picture(r, "picture", CampaignArt.Brick, 1f, Order));
        // A size above 1 makes the cover overlap its one-unit cell: 1.04 sticks out by 0.02 on
        // each side.
        Add<LockObject>(res, AdditionBlockType.Ice, r => Picture(r, "picture", CampaignArt.Ice, 1.04f, Order));
        Add<LockObject>(res, AdditionBlockType.CobWeb, r => Picture(r, "picture", CampaignArt.Cobweb, 1.02f, Order));
        res.Register(BombBlastText, new Template("BombBlastTextPrefab", r => BuildBlastBanner(r)));
    }

    /// <summary>The banner of a level lost to a bomb.</summary>
    public const string BombBlastText = "Others/BombBlastTextPrefab";

    /// <summary>
    /// The path carries the folder and the template name does not: Brick is registered at
    /// "Blocks/Addition/Brick" under the name "Brick". Renaming an enum member therefore changes
    /// both.
    /// </summary>
    private static void Add<T>(Resources res, AdditionBlockType kind, Action<GameObject> build) where T : BaseAdditionObject, new()
    {
        res.Register(TemplateOf(kind), new Template(kind.ToString(), r =>
        {
            // The children must exist before the behaviour is attached, so that it joins a
            // finished tree.
            build(r);
            r.AddComponent<T>();
        }));
    }

    private static GameObject Node(GameObject parent, string name, float x = 0f, float y = 0f)
    {
        var go = new GameObject(name, parent.world);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(x, y, 0f);
        return go;
    }

    /// <summary>
    /// The position and angle are relative to the parent, and the angle is in degrees. The size is
    /// set on the renderer, not as a scale, so children added below a picture would not be
    /// stretched.
    /// </summary>
    private static SpriteRenderer Picture(GameObject parent, string name, Sprite sprite, float size, int order, float x = 0f, float y = 0f, float angle = 0f)
    {
        var go = Node(parent, name, x, y);
        go.transform.localRotation = angle;
        var s = go.AddComponent<SpriteRenderer>();
        s.sprite = sprite;
        s.size = new Vector2(size, size);
        s.sortingOrder = order;
        return s;
    }

    private static TextRenderer Label(GameObject parent, string name, float size, Color color, float x, float y)
    {
        var t = Node(parent, name, x, y).AddComponent<TextRenderer>();
        t.fontSize = size;
        t.color = color;
        t.sortingOrder = Order + 2;
        t.outlineColor = Palette.TextDark.WithAlpha(0.95f);
        t.outlineWidth = 0.05f;
        return t;
    }

    private static void BuildRocketCross(GameObject r)
    {
        Picture(r, "horizontal", CampaignArt.Rocket, 0.92f, Order);
        // The two rockets cross at the centre, so the second goes one layer up to give the overlap
        // a fixed order.
        Picture(r, "vertical", CampaignArt.Rocket, 0.92f, Order + 1, angle: 90f);
    }

    private static void BuildRocketDiagonal(GameObject r)
    {
        Picture(r, "diagonal_left", CampaignArt.Rocket, 0.98f, Order, angle: 45f);
        Picture(r, "diagonal_right", CampaignArt.Rocket, 0.98f, Order + 1, angle: -45f);
    }

    private static void BuildBomb(GameObject r, bool ice)
    {
        Picture(r, "picture", CampaignArt.Bomb, 0.9f, Order);
        var spark = Picture(r, "spark", CampaignArt.FuseSpark, 0.34f, Order + 1, 0.37f, 0.28f);
        spark.color = Palette.CheerGold;
        spark.gameObject.AddComponent<PulseGlow>().low = 0.35f;
        Label(r, BombObject.CountName, 0.44f, Palette.TextWhite, -0.02f, -0.08f);
        // The sheet lies above the count at Order + 2, and its 0.7 alpha is what keeps the number
        // readable.
        if (ice) Picture(r, "ice", CampaignArt.Ice, 1.04f, Order + 3).color = Color.white.WithAlpha(0.7f);
    }

    private static void BuildTimeBonus(GameObject r)
    {
        // Raised by 0.1, the picture spans -0.21 to 0.41 in height, which leaves the bottom of the
        // cell to the label at -0.3.
        Picture(r, "picture", CampaignArt.TimeBonus, 0.62f, Order, 0f, 0.1f);
        Label(r, "txt_bonus", 0.3f, Palette.TextWhite, 0f, -0.3f);
    }

    private static void BuildBlastBanner(GameObject root)
    {
        // The animation sits on this inner node, so the root's own transform stays free for
        // whoever places the banner.
        var content = Node(root, "content");
        var pop = content.AddComponent<RiseAndPop>();
        pop.rise = 0f;
        pop.popFrom = 0.6f;
        pop.popTime = 0.4f;
        var band = Node(content, "bandCore").AddComponent<SpriteRenderer>();
        band.sprite = Art.Panel;
        band.sliced = true;
        band.size = new Vector2(8.2f, 2.7f);
        band.sortingOrder = BoardTemplates.OrderBanner;
        band.color = Palette.PopupPanel.WithAlpha(0.94f);
        var title = Node(content, "title", 0f, 0.1f).AddComponent<TextRenderer>();
        title.text = "Boom! The bomb went off";
        title.fontSize = 0.7f;
        title.color = Palette.TextWhite;
        title.sortingOrder = BoardTemplates.OrderBanner + 1;
        title.outlineColor = Palette.TextDark;
        title.outlineWidth = 0.06f;
    }
}
