using Quarterturn.Platform;

namespace Quarterturn.Tests.Support;

/// <summary>
/// Searches for sticker colours that stay apart under every <see cref="Vision"/>: a hill climb on
/// 8-bit sRGB colours that keeps moving one colour of the closest pair while the smallest
/// CIEDE2000 distance over all pairs and visions grows. The first colour stays fixed (the empty
/// square). Labels take white or black, whichever contrasts more, which is always at least 4.58:1,
/// so the search need not look at them. Run by PaletteSearchTests with QT_PALETTE_SEARCH set; its
/// result is the high-contrast table in the game's Palette.
/// </summary>
public sealed class PaletteSearch
{
    private readonly Random _random;
    private readonly Color[] _colours;
    private readonly (double L, double A, double B)[,] _lab;

    public PaletteSearch(int seed, IReadOnlyList<Color> start)
    {
        _random = new Random(seed);
        _colours = start.ToArray();
        _lab = new (double, double, double)[_colours.Length, ColourVision.All.Length];
        for (var i = 0; i < _colours.Length; i++)
            Measure(i);
    }

    public IReadOnlyList<Color> Colours => _colours;

    /// <summary>Random start colours after a fixed first one.</summary>
    public static Color[] RandomStart(int seed, Color first, int count)
    {
        var random = new Random(seed);
        var result = new Color[count];
        result[0] = first;
        for (var i = 1; i < count; i++)
            result[i] = Color.FromRgb(random.Next(256), random.Next(256), random.Next(256));
        return result;
    }

    private void Measure(int i)
    {
        foreach (var v in ColourVision.All)
            _lab[i, (int)v] = ColourVision.Lab(_colours[i], v);
    }

    /// <summary>The closest pair over all visions and its distance.</summary>
    public (int I, int J, Vision Vision, double Distance) Closest()
    {
        var best = (0, 0, Vision.Normal, double.MaxValue);
        for (var i = 0; i < _colours.Length; i++)
        for (var j = i + 1; j < _colours.Length; j++)
            foreach (var v in ColourVision.All)
            {
                var d = ColourVision.DeltaE2000(_lab[i, (int)v], _lab[j, (int)v]);
                if (d < best.Item4)
                    best = (i, j, v, d);
            }
        return best;
    }

    // The sum over pairs of how far each falls short of a margin above the smallest distance:
    // a tie-break that lets the climb cross plateaus where the minimum alone does not move.
    private double Crowding(double floor)
    {
        var margin = floor + 3;
        var sum = 0.0;
        for (var i = 0; i < _colours.Length; i++)
        for (var j = i + 1; j < _colours.Length; j++)
            foreach (var v in ColourVision.All)
            {
                var d = ColourVision.DeltaE2000(_lab[i, (int)v], _lab[j, (int)v]);
                if (d < margin)
                    sum += margin - d;
            }
        return sum;
    }

    /// <summary>Runs the climb for the given number of steps; returns the final smallest distance.</summary>
    public double Run(int steps)
    {
        var closest = Closest();
        var crowding = Crowding(closest.Distance);
        for (var step = 0; step < steps; step++)
        {
            var i = closest.I == 0 ? closest.J : (_random.Next(2) == 0 ? closest.I : closest.J);
            if (_random.Next(4) == 0)
                i = 1 + _random.Next(_colours.Length - 1);
            var old = _colours[i];
            var spread = 4 + _random.Next(40);
            int Move(float c) => Math.Clamp((int)MathF.Round(c * 255) + _random.Next(-spread, spread + 1), 0, 255);
            _colours[i] = Color.FromRgb(Move(old.R), Move(old.G), Move(old.B));
            Measure(i);
            var next = Closest();
            var nextCrowding = Crowding(closest.Distance);
            if (next.Distance > closest.Distance || (next.Distance >= closest.Distance && nextCrowding <= crowding))
            {
                closest = next;
                crowding = Crowding(closest.Distance);
            }
            else
            {
                _colours[i] = old;
                Measure(i);
            }
        }
        return closest.Distance;
    }
}
