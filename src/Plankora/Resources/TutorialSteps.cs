/*
 * Turns tutorial text into checked steps and the steps into an object tree. Parse goes through the
 * lines once, collecting a caption, board rows and piece rows; EndStep closes a step at the next
 * header or at the end of the text and passes it to Check. Check proves that the marked cells
 * match the piece and that dropping it completes a line, and it works out the anchor and line
 * count. BuildTemplate then takes the finished list. A problem ends the parse with an exception at
 * the first fault, so no partial list is returned.
 */
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The tutorial step lists: a text file per board size (format described at the top of Tutorial10x10.txt), the
/// template that carries a list as an object tree, and what a step object holds. The file is checked strictly, so a
/// step that could not be passed never reaches a player.
/// </summary>
public static class TutorialSteps
{
    public const string BoardName = "board";
    public const string PieceName = "piece";
    public const string CellName = "cell";

    private const char Block = 'X';
    private const char Empty = '.';
    private const char Target = 'o';
    /// <summary>
    /// Longest caption accepted, counted after trimming: 40 characters pass, 41 fail.
    /// </summary>
    private const int MaxCaption = 40;
    private static readonly string BoardCharacters = $"{Block}{Empty}{Target}";
    private static readonly string BoardUse = $"use '{Block}' for a block, '{Empty}' for an empty cell and '{Target}' for a cell the piece fills";
    private static readonly string PieceCharacters = $"{Block}{Empty}";
    private static readonly string PieceUse = $"use '{Block}' for a square and '{Empty}' for none";

    /// <summary>
    /// None means no rows are expected, so a line that is no keyword, header or comment is rejected
    /// there.
    /// </summary>
    private enum Section { None, Board, Piece }

    public static IReadOnlyList<TutorialStepData> Parse(string text, string fileName, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<TutorialStepData>();
        var section = Section.None;
        string? caption = null;
        // Line of the current header; 0 means that no header has been read yet, which both EndStep
        // and the check for stray text rely on.
        var stepLine = 0;
        var board = new List<string>();
        var boardLine = 0;
        var piece = new List<string>();
        var pieceLine = 0;

        // Always throws, so the code after a failed check can count on the condition holding. It
        // is also handed to Check and the DataText helpers as their way to report.
        void Fail(int line, string problem) => throw new TutorialStepsException(fileName, line, problem);

        void EndStep()
        {
            // The first header also calls this, when there is no earlier step to close.
            if (stepLine == 0) return;
            if (caption is null) Fail(stepLine, $"step {steps.Count} has no 'say:' line");
            if (board.Count == 0) Fail(stepLine, $"step {steps.Count} has no 'board:'");
            if (piece.Count == 0) Fail(stepLine, $"step {steps.Count} has no 'piece:'");
            // Only too few rows can get this far, since an extra row is refused as it is read.
            if (board.Count != height) Fail(boardLine, $"the board has {board.Count} rows, the {width} x {height} board needs {height}");
            steps.Add(Check(caption!, board, boardLine, piece, pieceLine, width, height, Fail));
        }

        var lines = new DataText.Lines(text);
        while (lines.MoveNext())
        {
            var line = lines.current;
            var lineNo = lines.number;

            if (line.Length == 0 || line[0] == '#') continue;
            if (line[0] == '[')
            {
                // Must come before the resets below, which wipe the collected rows, and before
                // Header, because closing a step raises steps.Count to the number the new header
                // is checked with: 1 once step 0 is stored.
                EndStep();
                DataText.Header(line, lineNo, "step", steps.Count, Fail);
                stepLine = lineNo;
                caption = null;
                board.Clear();
                piece.Clear();
                section = Section.None;
                continue;
            }
            if (stepLine == 0) Fail(lineNo, "text before the first [step 0] header");
            if (line.StartsWith("say:"))
            {
                if (caption is not null) Fail(lineNo, "a second 'say:' line in this step");
                caption = line[4..].Trim().ToString();
                if (caption.Length == 0) Fail(lineNo, "'say:' needs the words to show");
                if (caption.Length > MaxCaption) Fail(lineNo, $"'say:' has {caption.Length} characters; at most {MaxCaption} fit under the board");
                // Closes any open section, so board or piece rows cannot carry on after a caption.
                section = Section.None;
                continue;
            }
            if (line.SequenceEqual("board:"))
            {
                if (board.Count > 0) Fail(lineNo, "a second 'board:' in this step");
                section = Section.Board;
                boardLine = lineNo;
                continue;
            }
            if (line.SequenceEqual("piece:"))
            {
                if (piece.Count > 0) Fail(lineNo, "a second 'piece:' in this step");
                section = Section.Piece;
                pieceLine = lineNo;
                continue;
            }

            switch (section)
            {
                case Section.Board:
                    if (board.Count == height) Fail(lineNo, $"the board has more than {height} rows");
                    if (line.Length != width) Fail(lineNo, $"board row has {line.Length} cells, the board is {width} wide");
                    DataText.Characters(line, lineNo, BoardCharacters, BoardUse, Fail);
                    // Rows are stored top first, as written; Check turns them over.
                    board.Add(line.ToString());
                    break;
                case Section.Piece:
                    // The first row sets the width for the rest of the piece.
                    if (piece.Count > 0 && line.Length != piece[0].Length)
                        Fail(lineNo, $"piece row has {line.Length} squares, its first row has {piece[0].Length}");
                    DataText.Characters(line, lineNo, PieceCharacters, PieceUse, Fail);
                    piece.Add(line.ToString());
                    break;
                default:
                    Fail(lineNo, $"'{line}' is not a 'say:', 'board:' or 'piece:' line");
                    break;
            }
        }
        // The last step has no header after it, so it is closed here.
        EndStep();
        if (steps.Count == 0) Fail(Math.Max(lines.number, 1), "the file has no steps");
        return steps;
    }

    /// <summary>The 'o' cells must be the piece exactly; the board alone has no full line, and with the piece it has some.</summary>
    private static TutorialStepData Check(string caption, List<string> board, int boardLine, List<string> pieceRows, int pieceLine,
        int width, int height, Action<int, string> fail)
    {
        var piece = ShapeCatalogue.ToMatrix(pieceRows, pieceLine + 1, -1, -1, fail);
        var blocks = new bool[width, height];
        var target = new bool[width, height];
        // The minimums start beyond the last index, so the first mark replaces them; with no mark,
        // the check on targets fails before they are used.
        int minX = width, minY = height, targets = 0;
        for (var i = 0; i < height; i++)
        {
            // The text lists the top row first while y counts from the bottom: at height 10, row 0
            // becomes y = 9 and row 9 becomes y = 0.
            var y = height - 1 - i;
            for (var x = 0; x < width; x++)
            {
                blocks[x, y] = board[i][x] == Block;
                if (board[i][x] != Target) continue;
                target[x, y] = true;
                targets++;
                minX = Math.Min(minX, x);
                minY = Math.Min(minY, y);
            }
        }
        if (targets == 0) fail(boardLine, $"the board marks no cell with '{Target}' for the piece");
        // Marked cells are still empty in blocks, so this counts lines made by the prepared blocks
        // alone.
        if (CountFull(blocks, width, height) > 0) fail(boardLine, "the board already has a full line before the piece is dropped");

        // A tight piece has a square in its bottom row and its left column, so the lowest and leftmost marks give its corner.
        int pw = piece.GetLength(0), ph = piece.GetLength(1);
        // The corner need not be a marked cell. For a piece with squares (1, 0) and (0, 1) marked
        // at (5, 2) and (4, 3), the anchor is (4, 2).
        var anchor = new Vector2Int(minX, minY);
        var squares = 0;
        for (var c = 0; c < pw; c++)
        {
            for (var r = 0; r < ph; r++)
            {
                if (piece[c, r] != TileStatus.Available) continue;
                squares++;
                int x = anchor.x + c, y = anchor.y + r;
                // The bounds come first to keep the index valid; the lower side needs no test, as
                // neither the anchor nor c and r can be negative.
                if (x >= width || y >= height || !target[x, y])
                    fail(boardLine, $"the '{Target}' cells are not the piece: its square ({c}, {r}) from the bottom left has no '{Target}' under it");
                blocks[x, y] = true;
            }
        }
        // Every square has been found on a mark of its own by now, so equal counts mean the two
        // sets are identical, and a surplus shows marks outside the piece.
        if (squares != targets) fail(boardLine, $"the board marks {targets} cells with '{Target}', the piece has {squares} squares");
        var lines = CountFull(blocks, width, height);
        if (lines == 0) fail(boardLine, "the piece dropped on its cells completes no line, so the step could never be passed");
        // The piece was put into blocks only to count lines. Its cells were empty before, so
        // clearing them restores the prepared board for the step.
        for (var c = 0; c < pw; c++)
            for (var r = 0; r < ph; r++)
                if (piece[c, r] == TileStatus.Available) blocks[anchor.x + c, anchor.y + r] = false;
        return new TutorialStepData(caption, blocks, piece, anchor, lines);
    }

    /// <summary>
    /// Counts full columns, then full rows, and a cell counts towards both: a piece that completes
    /// one row and one column gives 2. Each inner loop stops at the first empty cell.
    /// </summary>
    private static int CountFull(bool[,] cells, int width, int height)
    {
        var n = 0;
        for (var x = 0; x < width; x++)
        {
            var full = true;
            for (var y = 0; y < height && full; y++) full = cells[x, y];
            if (full) n++;
        }
        for (var y = 0; y < height; y++)
        {
            var full = true;
            for (var x = 0; x < width && full; x++) full = cells[x, y];
            if (full) n++;
        }
        return n;
    }

    /// <summary>
    /// A step list as a template: root → step_k (with its <see cref="TutorialStep"/>) → "board" → row_y (bottom first)
    /// → cell_x, active where a block stands; and "piece" → rows and squares as in the shape catalogue.
    /// </summary>
    public static Template BuildTemplate(string name, IReadOnlyList<TutorialStepData> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        // The callback may run long after this call, so it works on its own copies. Copying a
        // record with "with" would still share the arrays, hence the clones.
        var copy = new TutorialStepData[steps.Count];
        for (var i = 0; i < steps.Count; i++)
            copy[i] = steps[i] with { blocks = (bool[,])steps[i].blocks.Clone(), piece = (TileStatus[,])steps[i].piece.Clone() };

        return new Template(name, root =>
        {
            for (var k = 0; k < copy.Length; k++)
            {
                var s = copy[k];
                var step = DataFile.Child(root, $"step_{k}");
                var info = step.AddComponent<TutorialStep>();
                info.caption = s.caption;
                info.anchor = s.anchor;
                info.lines = s.lines;
                var board = DataFile.Child(step, BoardName);
                for (var y = 0; y < s.blocks.GetLength(1); y++)
                {
                    var row = DataFile.Child(board, $"row_{y}");
                    // Empty cells are created too, only inactive, so the tree holds the full grid:
                    // 100 cells for a 10 x 10 board.
                    for (var x = 0; x < s.blocks.GetLength(0); x++) DataFile.Child(row, $"{CellName}_{x}").SetActive(s.blocks[x, y]);
                }
                ShapeTemplates.WriteShape(DataFile.Child(step, PieceName), s.piece);
            }
        });
    }
}
