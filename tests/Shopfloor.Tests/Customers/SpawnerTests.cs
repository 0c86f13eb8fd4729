/*
 * Checks when customers appear by stepping a real store frame by frame and noting the frame in
 * which each one turns up. Each test opens its own StoreDay, sets the situation up (promotions,
 * construction, closing time, removed spawn points) and then hands the day to Watch. The frame
 * numbers are relative to the start of that Watch call, so frames stepped beforehand have to be
 * added to reach the spawner's own count. The spawner, game and data are reached through statics,
 * so a day is disposed before another is opened.
 */
namespace Shopfloor.Tests.Customers;

public class SpawnerTests
{
    /// <summary>Steps <paramref name="frames"/> frames and returns, for each customer that appeared, the frame (counted from now) it appeared in, and the customers.</summary>
    private static (List<int> Frames, List<Man> Customers) Watch(StoreDay day, int frames)
    {
        var seen = new HashSet<Man>();
        var at = new List<int>();
        var order = new List<Man>();
        for (int f = 1; f <= frames; f++)
        {
            day.Step();
            foreach (var man in StoreDay.Customers())
            {
                // Add returns false for a customer met in an earlier frame, so only the first
                // sighting is kept. A customer already present when watching starts would be
                // reported at frame 1.
                if (!seen.Add(man)) continue;
                at.Add(f);
                order.Add(man);
            }
        }
        return (at, order);
    }

    [Fact]
    public void The_first_customer_comes_on_the_401st_frame_of_play_and_the_next_401_frames_later()
    {
        using var day = StoreDay.Open(spawning: true);
        var (frames, customers) = Watch(day, 810);
        Assert.Equal(new[] { 401, 802 }, frames);
        Assert.All(customers, c => Assert.Equal(0f, c.transform.position.Y));
        Assert.All(customers, c => Assert.Contains(
            Enumerable.Range(0, StoreDay.Spawner.transform.childCount).Select(i => StoreDay.Spawner.transform.GetChild(i).position),
            p => MathF.Abs(p.X - c.OriginalPos.X) < 1e-4f && MathF.Abs(p.Z - c.OriginalPos.Z) < 1e-4f));
    }

    [Fact]
    public void Outside_play_the_count_stands_still_and_picks_up_where_it_was()
    {
        using var day = StoreDay.Open(spawning: true);
        day.Step(300);
        StoreDay.Game.FnStateConstruction();
        var (during, _) = Watch(day, 500);
        Assert.Empty(during);
        StoreDay.Game.FnStatePlay();
        var (after, _) = Watch(day, 110);
        // 300 frames were counted before construction, so the 401st comes 101 frames after play
        // resumes.
        Assert.Equal(new[] { 101 }, after);
    }

    [Fact]
    public void A_promotion_started_at_count_200_spawns_next_frame_then_every_37_frames_for_5_seconds_then_every_401()
    {
        using var day = StoreDay.Open(spawning: true);
        day.Step(200);
        StoreDay.Spawner.FnPromote();
        var (frames, _) = Watch(day, 700);
        // One promotion lowers the limit to 400 / 11 = 36, which the count of 200 has already
        // passed, hence frame 1 and then steps of 37. Five seconds are 300 frames: 297 is the last
        // quick spawn, and 297 + 401 = 698.
        Assert.Equal(new[] { 1, 38, 75, 112, 149, 186, 223, 260, 297, 698 }, frames);
    }

    [Fact]
    public void Overlapping_promotions_add_up()
    {
        using var day = StoreDay.Open(spawning: true);
        StoreDay.Spawner.FnPromote();
        StoreDay.Spawner.FnPromote();
        var (frames, _) = Watch(day, 100);
        // 400 / 21 = 19: a spawn on every 20th frame.
        Assert.Equal(new[] { 20, 40, 60, 80, 100 }, frames);
    }

    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(3, new[] { 1, 2, 3 })]
    public void Customer_levels_run_from_1_to_the_highest_level_reached(int maxLevel, int[] expected)
    {
        using var day = StoreDay.Open(maxLevel: maxLevel, spawning: true);
        // Four promotions give 400 / 41 = 9, a spawn every 10th frame and so about 30 customers in
        // 300 frames, enough for each level to be drawn.
        for (int i = 0; i < 4; i++) StoreDay.Spawner.FnPromote();
        var (_, customers) = Watch(day, 300);
        Assert.True(customers.Count >= 25, $"only {customers.Count} customers came");
        Assert.Equal(expected, customers.Select(c => c.StuffLevel).Distinct().Order());
    }

    [Fact]
    public void From_10_pm_nobody_comes_even_during_a_promotion()
    {
        // The spawner stays off until 22:00 so that no earlier customer is mistaken for a late
        // one.
        using var day = StoreDay.Open(spawning: false);
        Assert.True(day.StepUntil(() => UiDayTime.Instance!.Is10Pm(), 11000), "the clock never reached 22");
        StoreDay.Spawner.enabled = true;
        StoreDay.Spawner.FnPromote();
        var (frames, _) = Watch(day, 300);
        Assert.Empty(frames);
    }

    [Fact]
    public void Without_spawn_points_nothing_is_created()
    {
        using var day = StoreDay.Open(spawning: true);
        var spawner = StoreDay.Spawner.transform;
        while (spawner.childCount > 0)
        {
            var point = spawner.GetChild(0);
            // The loop ends only because detaching lowers childCount; index 0 is then the next
            // point.
            point.SetParent(null);
            point.gameObject.Destroy();
        }
        var (frames, _) = Watch(day, 900);
        Assert.Empty(frames);
    }
}
