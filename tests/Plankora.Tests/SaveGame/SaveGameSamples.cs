/*
 * Builds stored games for tests without running the game, as a model from Game or as its
 * serialized text from Text. The cells come from a seeded generator, while the bar, score and
 * revives are fixed, so equal arguments give the same record each time.
 */
namespace Plankora.Tests.SaveGame;

/// <summary>Records shaped the way the game writes them.</summary>
internal static class SaveGameSamples
{
    /// <summary>A resumable game: about two cells in three occupied, emptied cells keeping their old kind, a bar
    /// with pieces in slots 0 and 2 and a special-object value on one block.</summary>
    public static GameModeSaveModel Game(int width, int height, int seed = 5)
    {
        var random = new Random(seed);
        var matrix = new BlockModel[width][];
        for (var x = 0; x < width; x++)
        {
            matrix[x] = new BlockModel[height];
            for (var y = 0; y < height; y++)
            {
                // Next(3) gives 0, 1 or 2, and only 0 leaves the cell empty. Empty cells then get
                // either a None list or null, so both forms occur.
                var occupied = random.Next(3) > 0;
                matrix[x][y] = new BlockModel
                {
                    blocktype = occupied ? random.Next(GameConfig.MaxTypeBlock) : -1,
                    additionType = occupied || random.Next(2) == 0 ? [AdditionBlockType.None] : null,
                };
            }
        }
        // Overwrites whatever was drawn for (1, 1), so width and height must be at least 2.
        matrix[1][1] = new BlockModel { blocktype = 2, additionType = [AdditionBlockType.Ice], additionObjectValue = [3] };
        return new GameModeSaveModel
        {
            matrix = matrix,
            groupBlocks =
            [
                new GroupBlockModel { indexBar = 0, blockType = 4, matrixShape = [[TileStatus.Available, TileStatus.Available], [TileStatus.Available, TileStatus.Empty]] },
                new GroupBlockModel { indexBar = -1, blockType = 1, matrixShape = [[TileStatus.Available]] },
                new GroupBlockModel { indexBar = 2, blockType = 0, matrixShape = [[TileStatus.Available], [TileStatus.Available], [TileStatus.Available]] },
            ],
            timeRemain = 0,
            currentScore = 1234,
            remainRevive = 1,
            isDataAvailable = true,
            dealRandom = [0x9E3779B9u, 7u, 0xFFFFFFFFu, (uint)seed],
        };
    }

    /// <summary>
    /// The same seed repeats the same text, which lets a damaged copy be reproduced.
    /// </summary>
    public static string Text(int width, int height, int seed = 5) => XMLSerializerUltil.SerializeXML(Game(width, height, seed));
}
