/*
 * Builds the replay popup as a tree of nodes under a given parent and hands back its root. A
 * dimming overlay comes first, then a panel with title, close button, board and status line, each
 * drawn over what was added before it. The board gets one empty slot per square, and the status
 * text starts blank. Code that plays a replay finds the parts through the public name constants
 * and the c{x}_{y} cell names.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>The replay a rank row is watched in: over the leaderboard, its board as the rules hold it, the drop and
/// the score under it, a close button.</summary>
public static class ReplayViewerTemplate
{
    public const string Name = "replayViewer";
    public const string CellsName = "cells";
    public const string StatusName = "txt_replay";
    public const string CloseName = "bt_close_replay";
    public const float BoardSide = 780f;
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>Builds the viewer under <paramref name="parent"/> with a cell image per square of a width x height board.</summary>
    public static GameObject Build(GameObject parent, int width, int height, string title)
    {
        var root = UIBuild.Stretch(Name, parent);
        UIBuild.Image(UIBuild.Stretch("overlay", root), Palette.OverlayDim.WithAlpha(0.8f), raycast: true);
        var size = new Vector2(900f, 1180f);
        var content = UIBuild.Node("content", root, Center, Vector2.Zero, size);
        UIBuild.Shadow(content, Center, Vector2.Zero, size, 26f, 90f);
        UIBuild.Image(UIBuild.Stretch("panel", content), Palette.PopupPanel, Art.Panel, raycast: true);
        UIBuild.Text(UIBuild.Node("title", content, Top, new Vector2(0f, -90f), new Vector2(700f, 100f), Center), title, 70f, Palette.TextWhite);
        var close = UIBuild.Node(CloseName, content, TopRight, new Vector2(-22f, -22f), new Vector2(110f, 110f), TopRight);
        UIBuild.RoundButton(close, Palette.ButtonDanger, IconArt.IconClose, 0.62f);

        var board = UIBuild.Node("board", content, Center, new Vector2(0f, -10f), new Vector2(BoardSide + 30f, BoardSide + 30f));
        UIBuild.Image(board, Palette.BoardPanel, cornerRadius: 28f);
        var cells = UIBuild.Node(CellsName, board, Center, Vector2.Zero, new Vector2(BoardSide, BoardSide));
        // The longer side decides the square size, so squares stay square and the board fits: 10 x
        // 10 gives 78 units, 8 x 8 gives 97.5.
        var side = BoardSide / Math.Max(width, height);
        for (var x = 0; x < width; x++)
            for (var y = 0; y < height; y++)
            {
                // Positions run from the board's centre with y upwards, so c0_0 is bottom left.
                // With 10 columns, x = 0 lands at (0.5 - 5) * 78 = -351 and x = 9 at 351.
                var pos = new Vector2((x + 0.5f - width / 2f) * side, (y + 0.5f - height / 2f) * side);
                var cell = UIBuild.Node($"c{x}_{y}", cells, Center, pos, new Vector2(side - 6f, side - 6f));
                UIBuild.Image(cell, Palette.TileSlot, cornerRadius: 10f);
            }
        UIBuild.Text(UIBuild.Node(StatusName, content, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(800f, 80f), Center), "", 52f, Palette.HudBest);
        return root;
    }
}
