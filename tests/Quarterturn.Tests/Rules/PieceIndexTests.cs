using System.Numerics;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Rules;

/// <summary>The one-pass index of the pieces answers as a scan of the pieces in list order does.</summary>
public sealed class PieceIndexTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AgreesWithAScanWhereverThePiecesStand(int seed)
    {
        // Positions off the grid: halves (rounded to even), pieces rounding to the same place
        // (the first in the list must win) and pieces outside the cube.
        var driver = GameDriver.Headless(new GameSceneOptions { Seed = seed, Settings = new MemorySettingsStore() });
        var pieces = driver.Controller.Generator.AllCubePiece;
        var random = new Random(seed);
        float Coordinate() => random.Next(4) == 0 ? random.Next(-3, 4) * 0.5f : (float)(random.NextDouble() * 3.4 - 1.7);
        foreach (var piece in pieces) piece.Node.LocalPosition = new Vector3(Coordinate(), Coordinate(), Coordinate());

        var index = driver.Controller.IndexPieces();
        var found = 0;
        for (var x = -1; x <= 1; x++)
            for (var y = -1; y <= 1; y++)
                for (var z = -1; z <= 1; z++)
                {
                    var scan = pieces.FirstOrDefault(p => MathX.Round(p.Node.LocalPosition) == new Vector3(x, y, z));
                    Assert.Same(scan, index.At(x, y, z));
                    Assert.Same(scan, driver.Controller.FindPiece(x, y, z));
                    if (scan != null) found++;
                }
        Assert.InRange(found, 5, 26); // some places hold a piece, and some pieces share a place or are outside
    }
}
