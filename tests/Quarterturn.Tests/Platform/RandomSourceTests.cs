/*
 * Checks the ranges, repeatability, spread and saved state of RandomSource. The seeds are fixed,
 * so a statistical check gives the same result on each run instead of failing now and then. Range
 * and spread are judged over many draws, while the state tests compare two generators step by
 * step.
 */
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
            // InRange includes both ends, hence max - 1. The widest case spans 2^32 - 1 values, so
            // a width computed as max - min in a signed int would overflow.
            Assert.InRange(v, min, max - 1);
        }
        // An empty range gives its lower bound instead of throwing.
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
            // Near 1,000,000 neighbouring floats are 0.0625 apart, so the last case has just 16
            // allowed values and a sum close to the top rounds to max.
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
        for (var i = 0; i < buckets * perBucket; i++)
            counts[r.Range(0, buckets)]++;
        // Chi-square against an even spread of 2000 per bucket. The limit grows with the buckets:
        // 48 for 6, 60 for 10 and 111 for 27.
        var chi2 = counts.Sum(c => (c - perBucket) * (double)(c - perBucket) / perBucket);
        // Far beyond the 99.99th percentile for these degrees of freedom; a biased source
        // (for example modulo reduction of a few bits) lands in the hundreds.
        Assert.True(chi2 < 3 * buckets + 30, $"chi-square {chi2:F1} over {buckets} buckets");

        var floats = new int[buckets];
        for (var i = 0; i < buckets * perBucket; i++)
            floats[(int)(r.NextFloat() * buckets)]++;
        var chi2f = floats.Sum(c => (c - perBucket) * (double)(c - perBucket) / perBucket);
        Assert.True(chi2f < 3 * buckets + 30, $"float chi-square {chi2f:F1}");
    }

    [Fact]
    public void AStateWrittenBackResumesTheSequenceExactly()
    {
        var r = new RandomSource(11);
        // One draw first, so the saved state lies inside the sequence and differs from a freshly
        // seeded one.
        r.Range(0, 9);
        var saved = r.State;
        var expected = Enumerable.Range(0, 50).Select(_ => r.Range(0, 27)).ToArray();
        var other = new RandomSource(99) { State = saved };
        Assert.Equal(expected, Enumerable.Range(0, 50).Select(_ => other.Range(0, 27)).ToArray());
        saved[0] ^= 1; // the getter hands out a copy
        r.State = other.State;
        // Both now hold the same state but must advance separately; with one shared array the
        // second draw would come a step later.
        Assert.Equal(other.NextUInt(), r.NextUInt());
    }

    [Theory]
    [InlineData(new uint[] { 0, 0, 0, 0 })]
    [InlineData(new uint[] { 1, 2, 3 })]
    public void AnImpossibleStateIsRefused(uint[] words)
    {
        var r = new RandomSource(1);
        Assert.Throws<ArgumentException>(() => r.State = words);
        // The setter and IsValidState have to agree, so that a caller can test words before
        // assigning them.
        Assert.False(RandomSource.IsValidState(words));
    }
}
