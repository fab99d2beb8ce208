/*
 * Compares the piece index and the controller's layer and sticker queries with plain scans of the
 * piece list. Scattered builds a headless game and moves its pieces to awkward random places, from
 * a seed so that a failure can be repeated. Each test then asks the controller and the scan the
 * same question, and the answers must hold the same pieces in the same order. The rounding of a
 * single coordinate is tested apart, since all the other answers rest on it.
 */
using System.Numerics;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Rules;

/// <summary>The one-pass index of the pieces and the queries answer as a scan of the pieces in list order
/// does.</summary>
public sealed class PieceIndexTests
{
    /// <summary>
    /// The values lie on each half and just to either side of it, because halves round to the even
    /// neighbour: 0.5 goes to 0 and 1.5 to 2, while 1.4999999 goes to 1.
    /// </summary>
    public static TheoryData<float> Coordinates =>
        new()
        {
            -2.5f,
            -1.5f,
            -1.4999999f,
            -1.0000001f,
            -1f,
            -0.5000001f,
            -0.5f,
            -0.49999997f,
            -0f,
            0f,
            0.49999997f,
            0.5f,
            0.5000001f,
            1f,
            1.4999999f,
            1.5f,
            1.5000001f,
            2.5f,
            float.NaN,
            float.PositiveInfinity,
            float.NegativeInfinity,
        };

    [Theory]
    [MemberData(nameof(Coordinates))]
    public void ACoordinateRoundsAsMathXRoundsIt(float v)
    {
        for (var wanted = -1; wanted <= 1; wanted++)
        {
            var expected = MathX.Round(v) == wanted;
            // The result has one bit for each axis, so 7 means that all three coordinates round to
            // the wanted number.
            Assert.Equal(expected ? 7 : 0, PieceIndex.RoundsTo(new Vector3(v, v, v), wanted));
            // X is 7 away and Z is not a number, so neither can match; only Y's bit, worth 2, may
            // be set.
            Assert.Equal(expected ? 2 : 0, PieceIndex.RoundsTo(new Vector3(wanted + 7, v, float.NaN), wanted));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AgreesWithAScanWhereverThePiecesStand(int seed)
    {
        // Positions off the grid: halves (rounded to even), pieces rounding to the same place
        // (the first in the list must win) and pieces outside the cube.
        var driver = Scattered(seed);
        var pieces = driver.Controller.Generator.AllCubePiece;

        // The index is taken after the pieces have been moved, so it describes the places the scan
        // sees.
        var index = driver.Controller.IndexPieces();
        var found = 0;
        for (var x = -1; x <= 1; x++)
        for (var y = -1; y <= 1; y++)
        for (var z = -1; z <= 1; z++)
        {
            // FirstOrDefault keeps list order, so the first of several pieces in one place wins,
            // and an empty place gives null on both sides. A piece with a NaN coordinate equals no
            // place.
            var scan = pieces.FirstOrDefault(p => MathX.Round(p.Node.LocalPosition) == new Vector3(x, y, z));
            Assert.Same(scan, index.At(x, y, z));
            Assert.Same(scan, driver.Controller.FindPiece(x, y, z));
            if (scan != null)
                found++;
        }
        Assert.InRange(found, 5, 26); // some places hold a piece, and some pieces share a place or are outside
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void LayersAndEmptyStickersAgreeWithAScanWhereverThePiecesStand(int seed)
    {
        var driver = Scattered(seed);
        var c = driver.Controller;
        var pieces = c.Generator.AllCubePiece;
        List<CubePiece> Scan(Func<Vector3, float> axis, int wanted) =>
            pieces.Where(p => MathX.Round(axis(p.Node.LocalPosition)) == wanted).ToList();

        // Going to -2 and 2 also asks for layers outside the cube, where some scattered pieces
        // land.
        for (var k = -2; k <= 2; k++)
        {
            Assert.Equal(Scan(p => p.Y, k), c.HorPlanes(k));
            Assert.Equal(Scan(p => p.X, k), c.VerPlanes(k));
            Assert.Equal(Scan(p => p.Z, k), c.SidePlanes(k));
        }

        var random = new Random(seed);
        // About one sticker in three is emptied, on all six faces, so the filter has both kinds to
        // sort.
        foreach (var piece in pieces)
        foreach (var plane in Enum.GetValues<PlaneType>())
            piece.Slot(plane).Value = random.Next(3) == 0 ? 0 : 2;
        List<Sticker> Empty(PlaneType plane, Func<Vector3, float> axis, int wanted) =>
            Scan(axis, wanted).Select(p => p.Slot(plane)).Where(s => s.Value == 0).ToList();
        var front = Empty(PlaneType.FrontPlane, p => p.Z, -1);
        var up = Empty(PlaneType.UpPlane, p => p.Y, 1);
        var right = Empty(PlaneType.RightPlane, p => p.X, 1);
        Assert.Equal(front, c.GetEmptyStickers(PlaneType.FrontPlane));
        Assert.Equal(up, c.GetEmptyStickers(PlaneType.UpPlane));
        Assert.Equal(right, c.GetEmptyStickers(PlaneType.RightPlane));
        Assert.Equal(Empty(PlaneType.DownPlane, p => p.Y, -1), c.GetEmptyStickers(PlaneType.DownPlane));
        Assert.Equal(Empty(PlaneType.BackPlane, p => p.Z, 1), c.GetEmptyStickers(PlaneType.BackPlane));
        Assert.Equal(Empty(PlaneType.LeftPlane, p => p.X, -1), c.GetEmptyStickers(PlaneType.LeftPlane));
        // Candidates are the empty stickers of the front, then up, then right face; the comparison
        // covers that order and leaves no place for hidden faces.
        Assert.Equal(front.Concat(up).Concat(right), c.SpawnCandidates());
    }

    // A game whose pieces stand off the grid: halves (rounded to even), pieces rounding to the
    // same place, pieces outside the cube and positions that are not numbers.
    private static GameDriver Scattered(int seed)
    {
        var driver = GameDriver.Headless(new GameSceneOptions { Seed = seed, Settings = new MemorySettingsStore() });
        var random = new Random(seed);
        // Of eight draws, two give a half step from -1.5 to 1.5, one gives NaN, and five give a
        // value from -1.7 up to 1.7, whose ends round to 2 and so lie outside the cube.
        float Coordinate() =>
            random.Next(8) switch
            {
                0 or 1 => random.Next(-3, 4) * 0.5f,
                2 => float.NaN,
                _ => (float)(random.NextDouble() * 3.4 - 1.7),
            };
        foreach (var piece in driver.Controller.Generator.AllCubePiece)
            piece.Node.LocalPosition = new Vector3(Coordinate(), Coordinate(), Coordinate());
        return driver;
    }
}
