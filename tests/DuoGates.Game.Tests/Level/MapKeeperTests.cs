/*
 * Checks how MapKeeper draws a level from three pools, how MapConfig pairs types with amounts, and
 * that scene reloads leave a single keeper. KeeperOn builds a keeper on a bare world from pools
 * made by Pool, whose entries reveal where they came from: the amount names the pool and the type
 * names the row. Seeded worlds make the random tests repeatable, and the Draws stub hands out
 * chosen numbers where exact edges matter. Only the reload test needs a full GameWorld.
 */
using DuoGates.Engine;
using DuoGates.Engine.Services;
using DuoGates.Game.Core;
using DuoGates.Game.Level;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Level;

public sealed class MapKeeperTests
{
    // Each pool is told apart by its amounts: pool n carries the amount n on every row.
    private static MapKeeper KeeperOn(World world, int amount, int rowsPerPool = 3)
    {
        var keeper = world.CreateNode("keeper").AddComponent<MapKeeper>();
        keeper.obstacleAmount = amount;
        keeper.SetPools(new MapPools(amount, Pool(1, rowsPerPool), Pool(2, rowsPerPool), Pool(3, rowsPerPool)));
        return keeper;
    }

    /// <summary>
    /// Row i has the type with value i, so the default three rows carry types 0, 1 and 2.
    /// </summary>
    private static MapPool Pool(int tag, int rows)
    {
        var types = new List<NormalObstacleType>();
        var points = new List<int>();
        for (var i = 0; i < rows; i++)
        {
            types.Add((NormalObstacleType)i);
            points.Add(tag);
        }

        // The spreads make separate lists for the right lane, so clearing the left one later
        // leaves the right one intact.
        return new MapPool(types, points, [.. types], [.. points]);
    }

    /// <summary>
    /// With 20000 rows, dividing a count by 200 gives a percentage. The seed fixes the outcome, and
    /// each band leaves 1.5 points either side of the expected share.
    /// </summary>
    [Fact]
    public void Rows_come_from_the_three_pools_about_61_20_and_19_times_in_100()
    {
        using var world = new World(WorldServices.ForTests(42));
        var keeper = KeeperOn(world, 20000);
        var map = keeper.GetMap();

        // Indexed by pool number, 1 to 3; slot 0 stays unused.
        var counts = new int[4];
        foreach (var amount in map.leftObstaclePoint)
        {
            counts[amount]++;
        }

        Assert.Equal(20000, map.leftObstacleTypes.Count);
        Assert.InRange(counts[1] / 200.0, 59.5, 62.5);
        Assert.InRange(counts[2] / 200.0, 18.5, 21.5);
        Assert.InRange(counts[3] / 200.0, 17.5, 20.5);

        // A row is copied whole: the right lane's entry k comes from the same pool row as the left's.
        for (var i = 0; i < map.leftObstaclePoint.Count; i++)
        {
            Assert.Equal(map.leftObstaclePoint[i], map.rightObstaclePoint[i]);
            Assert.Equal(map.leftObstacleTypes[i], map.rightObstacleTypes[i]);
        }
    }

    /// <summary>
    /// The cases sit on both sides of each edge: 0 to 60 is 61 draws for pool 1, 61 to 80 is 20 for
    /// pool 2, and 81 to 99 is 19 for pool 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(60, 1)]
    [InlineData(61, 2)]
    [InlineData(80, 2)]
    [InlineData(81, 3)]
    [InlineData(99, 3)]
    public void The_draw_picks_the_pool_by_its_edges(int draw, int pool)
    {
        var services = WorldServices.ForTests();
        // Takes over the test services unchanged except for the random source.
        using var world = new World(new WorldServices
        {
            Store = services.Store,
            Log = services.Log,
            Random = new Draws(draw, 2),
            Analytics = services.Analytics,
            Haptics = services.Haptics,
            Audio = services.Audio,
            Http = services.Http,
            Urls = services.Urls,
            Images = services.Images,
        });
        var map = KeeperOn(world, 1).GetMap();
        // The first draw chose the pool and the second, 2, chose the row. Drawn the other way
        // round, the amount and type would not match.
        Assert.Equal([pool], map.leftObstaclePoint);
        Assert.Equal([(NormalObstacleType)2], map.leftObstacleTypes);
    }

    /// <summary>
    /// The map object is reused but its lists are replaced, so a list kept from an earlier call is
    /// not the one refilled. An amount of zero gives empty lists and no error.
    /// </summary>
    [Fact]
    public void GetMap_refills_and_returns_the_same_map_object()
    {
        using var world = new World(WorldServices.ForTests(3));
        var keeper = KeeperOn(world, 5);
        var first = keeper.GetMap();
        var firstLeft = first.leftObstacleTypes;
        keeper.obstacleAmount = 2;
        var second = keeper.GetMap();

        Assert.Same(first, second);
        Assert.NotSame(firstLeft, second.leftObstacleTypes);
        Assert.Equal(2, second.leftObstacleTypes.Count);
        Assert.Equal(2, second.rightSideObstacles.Count);

        keeper.obstacleAmount = 0;
        var empty = keeper.GetMap();
        Assert.Empty(empty.leftObstacleTypes);
        Assert.Empty(empty.leftObstaclePoint);
        Assert.Empty(empty.rightObstacleTypes);
        Assert.Empty(empty.rightObstaclePoint);
    }

    /// <summary>
    /// A pool of one row leaves only type 0, AddWeight, to be drawn.
    /// </summary>
    [Fact]
    public void A_single_row_pool_gives_that_row_and_an_empty_pool_fails_when_chosen()
    {
        using var world = new World(WorldServices.ForTests(9));
        var keeper = KeeperOn(world, 50, rowsPerPool: 1);
        var map = keeper.GetMap();
        Assert.All(map.leftObstacleTypes, t => Assert.Equal(NormalObstacleType.AddWeight, t));

        // Only one list is emptied, and fifty rows make it all but certain that it gets drawn
        // from.
        keeper.leftObstacleTypes.Clear();
        Assert.Throws<ArgumentOutOfRangeException>(() => keeper.GetMap());
    }

    /// <summary>
    /// Entry k of the types goes with entry k of the amounts. The right lane has two types and one
    /// amount, so building its second record reads past the end.
    /// </summary>
    [Fact]
    public void Records_pair_types_with_amounts_and_a_short_amount_list_fails()
    {
        var map = new MapConfig
        {
            leftObstacleTypes = [NormalObstacleType.AddWeight, NormalObstacleType.Nothing],
            leftObstaclePoint = [5, 0],
            rightObstacleTypes = [NormalObstacleType.DivideHeight, NormalObstacleType.Destroyer],
            rightObstaclePoint = [2],
        };

        var left = map.leftSideObstacles;
        Assert.Equal([new ObstacleStruct(NormalObstacleType.AddWeight, 5), new ObstacleStruct(NormalObstacleType.Nothing, 0)], left);
        // Each read of the property builds a new list, so changing a returned list doesn't alter
        // the map.
        Assert.NotSame(left, map.leftSideObstacles);
        Assert.Throws<ArgumentOutOfRangeException>(() => map.rightSideObstacles);
    }

    [Fact]
    public void Reloads_leave_one_holder_and_Instance_names_the_newest()
    {
        using var game = new GameWorld();
        for (var load = 0; load < 3; load++)
        {
            // Held across the reload to prove that the old keeper's node is destroyed and Instance
            // has moved on.
            var before = MapKeeper.Instance;
            game.World.LoadScene(Scene.GameScene.Index);
            game.Step(2);

            Assert.NotNull(MapKeeper.Instance);
            Assert.NotSame(before, MapKeeper.Instance);
            Assert.True(before!.Node.IsDestroyed);
            Assert.False(MapKeeper.Instance!.Node.IsDestroyed);

            // Counts keepers on root nodes, so one surviving from an earlier load would make the
            // total exceed 1.
            var holders = 0;
            foreach (var root in game.World.Roots)
            {
                if (root.GetComponent<MapKeeper>() is not null)
                {
                    holders++;
                }
            }

            Assert.Equal(1, holders);
        }

        Assert.Equal(0, game.World.ErrorCount);
    }

    /// Gives the integer draws in order, again from the first when they run out.
    private sealed class Draws(params int[] values) : IRandom
    {
        private int _next;

        /// <summary>
        /// Ignores the bounds, so the listed values must suit the caller. With (60, 2) the draws
        /// run 60, 2, 60, 2.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => values[_next++ % values.Length];

        public float Range(float minInclusive, float maxInclusive) => minInclusive;

        public System.Numerics.Vector2 InsideUnitCircle() => System.Numerics.Vector2.Zero;
    }
}
