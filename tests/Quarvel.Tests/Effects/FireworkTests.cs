/*
 * Tests two ways of reusing scene objects: the spawner's pool of firework bursts and the general
 * object pool. The firework tests step a scene and note after each frame which bursts have just
 * lit up; rate, position, reuse and clean-up are read from that log and from the pool. The pooler
 * tests do not step the scene: they start it with a configured pooler and check its list after a
 * call or two.
 */
using System.Numerics;
using Quarvel.Effects;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Tests.Support;

namespace Quarvel.Tests.Effects;

public class FireworkSpawnerTests
{
    private const float FRAME = 0.05f;
    private static readonly Vector3 sCenter = new(10, 20, 5);

    // The gradient rows as published: colour A at time 0, colour B at time 1.
    private static readonly (Color A, Color B)[] sRows =
    [
        (Color.FromBytes(220, 255, 0), Color.FromBytes(129, 255, 172)),
        (Color.FromBytes(129, 255, 172), Color.FromBytes(220, 255, 0)),
        (Color.FromBytes(86, 239, 253), Color.FromBytes(195, 0, 0)),
        (Color.FromBytes(195, 0, 0), Color.FromBytes(86, 239, 253)),
        (Color.FromBytes(142, 255, 120), Color.FromBytes(255, 164, 0)),
        (Color.FromBytes(255, 164, 0), Color.FromBytes(142, 255, 120)),
        (Color.FromBytes(72, 223, 217), Color.FromBytes(147, 7, 197)),
        (Color.FromBytes(147, 7, 197), Color.FromBytes(72, 223, 217)),
    ];

    private readonly SceneFixture mFixture = new(FRAME, seed: 3);
    private readonly FireworkSpawner mSpawner;
    /// <summary>
    /// Bursts that were lit at the last look. A burst seen dark leaves the set, so its next
    /// lighting is logged again.
    /// </summary>
    private readonly HashSet<SceneObject> mWasActive = new();
    private readonly List<(double Time, SceneObject Burst, Vector3 Position)> mLit = new();

    public FireworkSpawnerTests()
    {
        // The template is inactive and the spawner's fields are filled in before Start, so the
        // scene begins with the display ready and nothing lit.
        var template = mFixture.Create("Firework");
        template.AddComponent<ParticleBurst>();
        template.AddComponent<Deactivation>();
        template.SetActive(false);
        mSpawner = mFixture.Add<FireworkSpawner>("GameController");
        mSpawner.firework = template;
        mSpawner.position = sCenter;
        mFixture.Start();
    }

    private ListView<SceneObject> Pool => mSpawner.SceneObject.Children;

    // Notes every burst that lit up since the last look (the spawner's pool is its object's children).
    private void Watch()
    {
        foreach (var burst in Pool)
        {
            bool active = burst.ActiveInHierarchy;
            // Add returns false for a burst already in the set, so one lighting gives one entry.
            // Going dark and lighting again between two looks would be missed, so Run looks after
            // each frame.
            if (active && mWasActive.Add(burst)) mLit.Add((mFixture.Scene.Time.SinceStartup, burst, burst.Position));
            if (!active) mWasActive.Remove(burst);
        }
    }

    private void Run(float seconds)
    {
        // Rounded, because a float quotient such as 2.9 / 0.05 can fall just under the whole
        // number, and truncation would then lose a frame.
        int frames = (int)MathF.Round(seconds / FRAME);
        for (int i = 0; i < frames; i++)
        {
            mFixture.Step();
            Watch();
        }
    }

    [Fact]
    public void PlacesABurstEveryFifthOfASecondInTheBoxAroundTheCentre()
    {
        mSpawner.StartFirework();
        Watch();
        Assert.Single(mLit); // the first burst lights up in the same frame

        Run(3);

        // One burst at 0 s and 15 more at 0.2 s steps make 16 in 3 s; the last may fall just past
        // the end. Waits end on a frame, so a gap may run over by one frame.
        Assert.InRange(mLit.Count, 15, 16);
        for (int i = 1; i < mLit.Count; i++)
            Assert.InRange(mLit[i].Time - mLit[i - 1].Time, 0.2 - 1e-6, 0.2 + FRAME + 1e-6);
        foreach (var (_, burst, position) in mLit)
        {
            Assert.InRange(position.X, sCenter.X - 7, sCenter.X + 7);
            Assert.InRange(position.Y, sCenter.Y - 7, sCenter.Y + 7);
            // The box is flat: bursts spread by up to 7 in x and y but keep the centre's z.
            Assert.Equal(sCenter.Z, position.Z);
            var gradient = burst.GetComponent<ParticleBurst>()!.ColorOverLifetime;
            Assert.Contains((gradient.ColorKey(0).Color, gradient.ColorKey(1).Color), sRows);
        }
        Assert.True(mLit.Select(l => l.Position.X).Distinct().Count() > 5, "the bursts spread across the box");
    }

    [Fact]
    public void BurstsAreReusedOnceTheyHaveSwitchedThemselvesOff()
    {
        mSpawner.StartFirework();
        Run(10);

        // With a burst placed each 0.2 s and burning for 1 s, 5 are alight together, or 6 if the
        // oldest is not yet dark when the next is due. More than 40 lightings from so few objects
        // prove the reuse.
        Assert.InRange(Pool.Count, 5, 6);
        Assert.True(mLit.Count > 40);
        // Each burst burns for one second.
        foreach (var burst in Pool)
        {
            var times = mLit.Where(l => l.Burst == burst).Select(l => l.Time).ToList();
            for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] >= 1.0 - 1e-6);
        }
    }

    [Fact]
    public void ADisplayWithAnEndTimeStopsByItselfAndDestroysItsBursts()
    {
        mSpawner.StartFirework(3);
        Run(2.9f);
        Assert.True(mSpawner.isRunning);
        // Copied, since the pool no longer lists the bursts once they are destroyed.
        var bursts = Pool.ToList();

        Run(0.4f);

        Assert.False(mSpawner.isRunning);
        Assert.Empty(Pool);
        Assert.All(bursts, b => Assert.True(b.IsDestroyed));
        int lit = mLit.Count;
        Run(1);
        Assert.Equal(lit, mLit.Count);
    }

    [Fact]
    public void StoppingEndsTheDisplayAtTheEndOfTheCurrentWaitDestroyingBurningBurstsToo()
    {
        mSpawner.StartFirework();
        // Stops between the burst at 1 s and the end of its wait at 1.2 s. The flag falls at once,
        // but the bursts stay until that wait is over, within the 0.2 s run below.
        Run(1.05f);
        mSpawner.StopFirework();

        Assert.False(mSpawner.isRunning);
        Assert.Contains(Pool, b => b.ActiveSelf);
        var bursts = Pool.ToList();

        Run(0.2f);

        Assert.Empty(Pool);
        Assert.All(bursts, b => Assert.True(b.IsDestroyed));
    }

    [Fact]
    public void StartingTwiceDoublesTheRateAndOneStopEndsBoth()
    {
        mSpawner.StartFirework();
        mSpawner.StartFirework();
        Watch();
        Run(0.95f);
        Assert.Equal(10, mLit.Count); // two at 0, 0.2, 0.4, 0.6 and 0.8 s

        // At 0.95 s this comes before the bursts due at 1 s, so neither display adds to the 10.
        mSpawner.StopFirework();
        Run(0.3f);

        Assert.Equal(10, mLit.Count);
        Assert.Empty(Pool);
    }

    [Fact]
    public void QuittingStopsTheDisplayAndLeavesTheBursts()
    {
        mSpawner.StartFirework();
        Run(0.5f);
        mFixture.Scene.Quit();

        // Checked without another step: quitting clears the flag at once and, unlike a stop,
        // leaves the pool alone.
        Assert.False(mSpawner.isRunning);
        Assert.NotEmpty(Pool);
        Assert.DoesNotContain(Pool, b => b.IsDestroyed);
    }
}

public class ObjectPoolerTests
{
    private readonly SceneFixture mFixture = new();

    /// <summary>
    /// The settings are made before Start, when the clones are created from them. The position and
    /// rotation differ from the defaults so that Spawn's placement can be told.
    /// </summary>
    private ObjectPooler Pooler(int amount = 20, bool willGrow = false)
    {
        var template = mFixture.Create("Coin");
        template.SetActive(false);
        var pooler = mFixture.Add<ObjectPooler>("Pooler");
        pooler.PooledObject = template;
        pooler.PooledAmount = amount;
        pooler.WillGrow = willGrow;
        pooler.SceneObject.LocalPosition = new Vector3(3, 4, 5);
        pooler.SceneObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        mFixture.Start();
        return pooler;
    }

    [Theory]
    [InlineData(20, 20)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void CreatesTheInactiveClonesUpFront(int amount, int expected)
    {
        var pooler = Pooler(amount);

        Assert.Same(pooler, ObjectPooler.Instance);
        Assert.Equal(expected, pooler.PooledObjects.Count);
        Assert.All(pooler.PooledObjects, o => Assert.False(o.ActiveSelf));
    }

    [Theory]
    [InlineData(false, 20)]
    [InlineData(true, 21)]
    public void GrowsOnlyWhenAllowedOnceEveryCloneIsInUse(bool willGrow, int expectedCount)
    {
        var pooler = Pooler(willGrow: willGrow);
        Assert.Same(pooler.PooledObjects[0], pooler.GetPooledObject());
        foreach (var o in pooler.PooledObjects) o.SetActive(true);

        var got = pooler.GetPooledObject();

        Assert.Equal(willGrow, got is not null);
        Assert.Equal(expectedCount, pooler.PooledObjects.Count);
        if (got is not null)
        {
            // A clone made by growing is handed out inactive and joins the end of the list.
            Assert.False(got.ActiveSelf);
            Assert.Same(pooler.PooledObjects[^1], got);
        }
    }

    [Fact]
    public void SpawnPlacesTheFirstFreeObjectWhereThePoolerIsAndNeverGrows()
    {
        var pooler = Pooler(amount: 2, willGrow: true);
        pooler.PooledObjects[0].SetActive(true);

        pooler.Spawn();
        var spawned = pooler.PooledObjects[1];
        Assert.True(spawned.ActiveSelf);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 5), spawned.Position) < 1e-4f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped; near 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(pooler.SceneObject.Rotation, spawned.Rotation)) > 0.9999f);

        // Both clones are now in use, and this call adds none although growing is allowed.
        pooler.Spawn();
        Assert.Equal(2, pooler.PooledObjects.Count);
    }

    [Fact]
    public void DeactivateAndPutToBackMovesAnActiveObjectToTheEnd()
    {
        var pooler = Pooler(amount: 4);
        var before = pooler.PooledObjects.ToList();
        before[0].SetActive(true);

        pooler.DeactivateAndPutToBack(0);

        Assert.False(before[0].ActiveSelf);
        Assert.Equal([before[1], before[2], before[3], before[0]], pooler.PooledObjects);
    }

    /// <summary>
    /// With 4 clones, 0 names an inactive one, while -1 and 4 lie just outside the list.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(4)]
    public void DeactivateAndPutToBackLeavesInactiveOrMissingObjectsAlone(int index)
    {
        var pooler = Pooler(amount: 4);
        var before = pooler.PooledObjects.ToList();

        pooler.DeactivateAndPutToBack(index);

        Assert.Equal(before, pooler.PooledObjects);
    }
}
