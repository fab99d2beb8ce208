/*
 * Checks sound, animation and particle components through the state they expose, with nothing
 * heard or drawn. Each test builds its own scene and advances it with Tick, which is what moves
 * and ages particles. The particle tests share MakeEffect for a tuned effect with known seed,
 * count and colours, and RunFor replays such an effect in a new scene so that whole runs can be
 * compared.
 */
using Quarterturn.Game.Art;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

public class MediaTests
{
    private const float Dt = 1 / 60f;

    [Fact]
    public void AudioSourcePlaysUntilStoppedOrHidden()
    {
        var scene = new Scene();
        var music = scene.CreateObject("music").AddComponent<AudioSource>();
        Assert.False(music.IsPlaying);
        music.Play();
        scene.Tick(Dt);
        Assert.True(music.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);

        // A hidden source is silent, and stays so when shown until played again.
        music.Play();
        music.Object.SetActive(false);
        Assert.False(music.IsPlaying);
        // Play on a hidden source is dropped, not remembered: showing the object two lines below
        // must not start it.
        music.Play();
        Assert.False(music.IsPlaying);
        music.Object.SetActive(true);
        Assert.False(music.IsPlaying);
        music.Play();
        music.Enabled = false;
        Assert.False(music.IsPlaying);

        // Started while its tree is still being built: plays once the tree is there.
        AudioSource jingle;
        using (scene.Batch())
        {
            jingle = scene.CreateObject("jingle").AddComponent<AudioSource>();
            // Unlike Play on a hidden source, this call must not be lost; it takes effect by the
            // time the batch is disposed.
            jingle.Play();
        }
        Assert.True(jingle.IsPlaying);
    }

    [Fact]
    public void AnimatorRecordsTriggers()
    {
        var scene = new Scene();
        var animator = scene.CreateObject("hand").AddComponent<Animator>();
        animator.SetTrigger("Swipe");
        animator.SetTrigger("Tap");
        animator.SetTrigger("Swipe");
        // Triggers are kept in call order, repeats included, so a test can check both sequence and
        // count.
        Assert.Equal(new[] { "Swipe", "Tap", "Swipe" }, animator.Triggers);
        Assert.Equal(2, animator.TriggerCount("Swipe"));
        Assert.Equal(0, animator.TriggerCount("Idle"));
    }

    private static ParticleEffect MakeEffect(Scene scene, int seed, int count = 60)
    {
        var fx = scene.CreateObject("confetti").AddComponent<ParticleEffect>();
        // The tuning comes first so that the seed, count and colours set below have the last word.
        ConfettiTuning.Apply(fx);
        fx.Seed = seed;
        fx.Count = count;
        fx.Colors = new[] { Color.White, Color.Black, Color.FromHex("#F2B179") };
        return fx;
    }

    private static Particle[] RunFor(int seed, int frames)
    {
        var scene = new Scene();
        var fx = MakeEffect(scene, seed);
        fx.Play();
        for (var i = 0; i < frames; i++)
            scene.Tick(Dt);
        return fx.Particles.ToArray();
    }

    [Fact]
    public void ParticlesSpawnMoveAndDieDeterministically()
    {
        var scene = new Scene();
        var fx = MakeEffect(scene, seed: 9);
        Assert.Equal(0, fx.AliveCount);
        fx.Play();
        // Play spawns the whole burst at once, before any tick.
        Assert.Equal(60, fx.AliveCount);
        // ToArray copies the particles, so this snapshot keeps its values when the tick below
        // moves them.
        var start = fx.Particles.ToArray();
        Assert.All(start, p => Assert.InRange(p.Position.X, -40, 40));
        Assert.All(start, p => Assert.True(p.Velocity.Y > 0, "confetti is thrown upwards"));
        Assert.Contains(start, p => p.Color == Color.Black);

        scene.Tick(Dt);
        var next = fx.Particles.ToArray();
        // Comparing by index relies on each particle keeping its place, so none may die in this
        // first frame.
        for (var i = 0; i < next.Length; i++)
        {
            Assert.NotEqual(start[i].Position, next[i].Position);
            Assert.True(next[i].Velocity.Y < start[i].Velocity.Y, "gravity pulls down");
            Assert.True(next[i].Life < start[i].Life);
        }

        // The same seed must give identical particles after 40 frames, and another seed different
        // ones.
        Assert.Equal(RunFor(9, 40), RunFor(9, 40));
        Assert.NotEqual(RunFor(9, 40), RunFor(10, 40));

        scene.Clock.TimeScale = 0;
        scene.Tick(Dt);
        // At scale 0 a frame has no length, so position, velocity and life must all stay exactly
        // as they were.
        Assert.Equal(next, fx.Particles.ToArray());
        scene.Clock.TimeScale = 1;

        // Rounds up to whole frames and adds one to cover float error in the summed steps: a
        // lifetime of 1.01 s would give 61 + 1 = 62.
        var frames = (int)MathF.Ceiling(fx.Lifetime / Dt) + 1;
        for (var i = 0; i < frames; i++)
            scene.Tick(Dt);
        Assert.Equal(0, fx.AliveCount);
        Assert.True(fx.Particles.IsEmpty);
    }

    [Fact]
    public void ParticleCountIsCappedAndEmptyPaletteIsWhite()
    {
        var scene = new Scene();
        var fx = MakeEffect(scene, seed: 1, count: 10_000);
        fx.Colors = Array.Empty<Color>();
        fx.Play();
        // The 10,000 asked for are cut to 256.
        Assert.Equal(256, fx.AliveCount);
        // With no colours to pick from, the effect must fall back to white and not index into the
        // empty array.
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(Color.White, p.Color));
    }
}
