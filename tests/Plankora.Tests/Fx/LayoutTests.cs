/*
 * Checks the placement helpers against numbers worked out by hand: edge alignment, the screen
 * border test and the bounds of a group. The static helpers are called directly with plain values
 * where possible; alignment as a component and the group bounds need objects in an FxWorld.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora.Tests.Fx;

public sealed class LayoutTests
{
    /// <summary>
    /// A 9 by 16 design at camera size 8 is 4.5 units wide on each side, and a screen 12 wide has
    /// 6. Right at x = 3 lies 1.5 from its edge, so it goes to 6 - 1.5 = 4.5. Centre does not move,
    /// and a screen of the design width changes nothing.
    /// </summary>
    [Theory]
    [InlineData(AlignType.Right, 3f, 12f, 4.5f)]
    [InlineData(AlignType.Left, -3f, 12f, -4.5f)]
    [InlineData(AlignType.Center, 3f, 12f, 3f)]
    [InlineData(AlignType.Right, 3f, 9f, 3f)]
    public void Edge_alignment_keeps_the_design_distance_to_its_edge(AlignType align, float x, float screenWidth, float expected) =>
        Assert.Equal(expected, AlignObjectController.AlignedX(x, align, new Vector2(9, 16), 8f, screenWidth), 4);

    [Fact]
    public void An_aligned_object_moves_in_its_parents_space_and_grows_on_a_wider_screen()
    {
        // 1536 x 2048 is 0.75 wide to 1 tall, a third wider than 9:16; the camera shows 16 units of height.
        using var fx = new FxWorld(1536, 2048);
        // The parent's offset of 1 puts the button at world x 3. Mistaking local for world
        // coordinates would give another result.
        var parent = new GameObject("parent", fx.world);
        parent.transform.position = new Vector3(1f, 0f, 0f);
        var go = new GameObject("button", fx.world);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(2f, 1f, 0f);
        var a = go.AddComponent<AlignObjectController>();
        a.align = AlignType.Right;
        a.isScaleWidth = true;
        fx.Frame();
        // Design half-width 4.5, screen half-width 6: x 3 sits 1.5 from the right edge and stays so at 4.5.
        Assert.Equal(4.5f, go.transform.position.X, 3);
        Assert.Equal(1f, go.transform.position.Y, 3);
        Assert.Equal(0.75f / 0.5625f, go.transform.localScale.X, 3);
    }

    /// <summary>
    /// The outermost pixel counts as outside: 0 and size - 1 are out, 1 and size - 2 are in.
    /// </summary>
    [Theory]
    [InlineData(0f, 500f, true)]
    [InlineData(1f, 500f, false)]
    [InlineData(1079f, 500f, true)]
    [InlineData(500f, 0f, true)]
    [InlineData(500f, 1919f, true)]
    [InlineData(500f, 1918f, false)]
    public void The_pointer_is_out_of_the_screen_on_its_border(float x, float y, bool expected) =>
        Assert.Equal(expected, UltilsFuntion.IsOutScreen(new Vector2(x, y), 1080, 1920));

    [Fact]
    public void The_group_bounds_hold_every_active_picture_under_the_root()
    {
        using var fx = new FxWorld();
        var root = new GameObject("group", fx.world);
        root.transform.position = new Vector3(10f, 10f, 0f);
        void Add(string name, Vector3 at, Vector2 size, float rotation = 0f, bool active = true)
        {
            var go = new GameObject(name, fx.world);
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = at;
            go.transform.localRotation = rotation;
            go.AddComponent<SpriteRenderer>().size = size;
            go.SetActive(active);
        }
        Add("a", new Vector3(1, 0, 0), new Vector2(1, 1));
        // Turned by 90 degrees, the 2 by 1 picture covers 1 by 2 around (8, 13): x 7.5 to 8.5, y
        // 12 to 14. With "a" at x 10.5 to 11.5 and y 9.5 to 10.5, that gives the box below.
        Add("b", new Vector3(-2, 3, 0), new Vector2(2, 1), 90f);
        // Inactive, so it must not stretch the box out to 60.
        Add("hidden", new Vector3(50, 50, 0), new Vector2(1, 1), active: false);
        var box = UltilsFuntion.CalculateBoundGroupModel(root);
        Assert.Equal(new Vector3(7.5f, 9.5f, 0f), box.min);
        Assert.Equal(new Vector3(11.5f, 14f, 0f), box.max);
    }
}
