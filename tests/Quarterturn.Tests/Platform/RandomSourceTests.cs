using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

public class RandomSourceTests
{
    [Theory]
    [InlineData(0, 10)]
    [InlineData(-3, 4)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void IntRangeStaysInHalfOpenInterval(int min, int max)
    {
        var r = new RandomSource(42);
        for (var i = 0; i < 20_000; i++)
        {
            var v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
        }
        Assert.Equal(7, r.Range(7, 7));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(16f, 28f)]
    [InlineData(-8f, 8f)]
    [InlineData(1_000_000f, 1_000_001f)] // coarse floats near max: the sum would round up to it
    public void FloatRangeNeverReachesMax(float min, float max)
    {
        var r = new RandomSource(3);
        for (var i = 0; i < 20_000; i++)
        {
            var v = r.Range(min, max);
            Assert.True(v >= min && v < max, $"{v} not in [{min}, {max})");
        }
    }

    [Fact]
    public void SameSeedSameSequenceOtherSeedOtherSequence()
    {
        int[] Draw(int seed)
        {
            var r = new RandomSource(seed);
            return Enumerable.Range(0, 32).Select(_ => r.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Draw(12345), Draw(12345));
        Assert.NotEqual(Draw(12345), Draw(12346));
        Assert.NotEqual(Draw(0), Draw(1));
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(99, 6)]
    [InlineData(-7, 27)]
    public void RangeIsRoughlyUniform(int seed, int buckets)
    {
        const int perBucket = 2000;
        var r = new RandomSource(seed);
        var counts = new int[buckets];
        for (var i = 0; i < buckets * perBucket; i++) counts[r.Range(0, buckets)]++;
        var chi2 = counts.Sum(c => (c - perBucket) * (double)(c - perBucket) / perBucket);
        // Far beyond the 99.99th percentile for these degrees of freedom; a biased source
        // (for example modulo reduction of a few bits) lands in the hundreds.
        Assert.True(chi2 < 3 * buckets + 30, $"chi-square {chi2:F1} over {buckets} buckets");

        var floats = new int[buckets];
        for (var i = 0; i < buckets * perBucket; i++) floats[(int)(r.NextFloat() * buckets)]++;
        var chi2f = floats.Sum(c => (c - perBucket) * (double)(c - perBucket) / perBucket);
        Assert.True(chi2f < 3 * buckets + 30, $"float chi-square {chi2f:F1}");
    }
}
