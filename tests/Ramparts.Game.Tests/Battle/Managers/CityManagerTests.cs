/*
 * Checks the count of finished cities, the round of views over those cities and the live base, and
 * the villagers that walk in a viewed city. A test prepares the saved state on the fixture first
 * and then opens the game, because the count is read from the save. The live base has the index
 * equal to the finished count, so with two finished cities 0 and 1 are cities and 2 is the base.
 * Views change through DoCityTransition and wins through FinishCity, and the tests read the result
 * from indices, camera priorities and villagers.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Tests;
using Ramparts.Game.Battle.Cities;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Animation;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Tests.Interface;

namespace Ramparts.Game.Tests.Battle.Managers;

public sealed class CityManagerTests : IDisposable
{
    readonly CityFixture _city = new();

    public void Dispose() => _city.Dispose();

    /// <summary>
    /// Reads the count back from disk instead of asking the manager, so it proves that the win was
    /// written and not just held in memory.
    /// </summary>
    int SavedCount()
    {
        CityManager.Data? data = null;
        Assert.True(SaveUtility.TryLoadFromDisk(CityManager.SaveName, ref data));
        return data!.FinishedCityCount;
    }

    /// <summary>
    /// The count runs from 0 to 3, one step for each of the three cities, and then wraps: 3 + 1
    /// goes back to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 0)]
    public void A_won_level_finishes_one_more_city_and_the_fourth_win_starts_again_saved_at_once_and_back_on_the_live_base(int before, int after)
    {
        _city.FinishedCities(before).Open();
        var cities = _city.Cities;
        Assert.Equal((before, before), (cities.GetMaxCityIndex(), cities.GetCurrentCityIndex()));

        cities.FinishCity();

        Assert.Equal(after, SavedCount());
        // The base is the new count: the card panel and the city view read it as the live base again.
        Assert.Equal((after, after), (cities.GetMaxCityIndex(), cities.GetCurrentCityIndex()));
        Assert.True(cities.IsInGameplayCity());
        // A viewed city's camera has priority 100; with all three at 0 none of them holds the
        // view.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0, _city.City(i).CityCamera!.Priority));
    }

    [Fact]
    public void A_win_while_a_city_is_viewed_goes_back_to_the_live_base_even_when_the_count_starts_again()
    {
        _city.FinishedCities(3).Open();
        var cities = _city.Cities;
        // With three finished the base is index 3, so one step back views city 2. The win then
        // resets the count to 0, and a view left at 2 would point past the last valid index.
        cities.DoCityTransition(moveBackwards: true);
        Assert.Equal(2, cities.GetCurrentCityIndex());

        cities.FinishCity();

        Assert.Equal((0, 0), (cities.GetMaxCityIndex(), cities.GetCurrentCityIndex()));
        Assert.True(CityManager.LiveBaseShown());
        Assert.Equal(0, _city.City(2).CityCamera!.Priority);
        Assert.All(_city.City(2).Villagers, v => Assert.False(v.Enabled));
    }

    /// <summary>
    /// The views form a ring of finished + 1 places that starts at the base. With 2 finished, going
    /// forwards from 2 wraps to 0, and going backwards from 0 wraps to 2. With none finished the
    /// base is the only place, so each move stays at 0.
    /// </summary>
    [Theory]
    [InlineData(2, false, new[] { 0, 1, 2, 0 })]
    [InlineData(2, true, new[] { 1, 0, 2, 1 })]
    [InlineData(3, false, new[] { 0, 1, 2, 3, 0 })]
    [InlineData(0, false, new[] { 0, 0 })]
    [InlineData(0, true, new[] { 0, 0 })]
    public void Transitions_go_round_the_finished_cities_and_the_live_base(int finished, bool backwards, int[] visited)
    {
        _city.FinishedCities(finished).Open();
        var seen = new List<int>();
        foreach (var _ in visited)
        {
            _city.Cities.DoCityTransition(backwards);
            seen.Add(_city.Cities.GetCurrentCityIndex());
        }
        Assert.Equal(visited, seen);
    }

    [Fact]
    public void Viewing_a_city_hands_the_camera_to_it_by_priority_and_only_its_villagers_walk()
    {
        _city.FinishedCities(2).Open();
        var baseCamera = _city.Active;
        Assert.Equal("Base Camera", baseCamera!.Name);
        var before = Positions();

        _city.Cities.DoCityTransition(moveBackwards: true); // from the base back to city 1, the latest
        // Long enough for the camera blend to end, which the pose check below relies on, and for
        // the villagers to have left their starting points.
        _city.Host.Run(3f);

        Assert.Equal(1, _city.Cities.GetCurrentCityIndex());
        Assert.Equal(new[] { 0, 100, 0 }, Enumerable.Range(0, 3).Select(i => _city.City(i).CityCamera!.Priority));
        Assert.Same(_city.City(1).CityCamera, _city.Active);
        // The camera has come to the city's pose.
        Assert.True(Vector3.Distance(_city.City(1).CityCamera!.Transform.Position, Camera.Main!.Transform.Position) < 1e-3f);
        var after = Positions();
        for (int i = 0; i < 3; i++)
            for (int v = 0; v < before[i].Count; v++)
                if (i == 1) Assert.NotEqual(before[i][v], after[i][v]);
                else Assert.Equal(before[i][v], after[i][v]);

        // Forwards from city 1 reaches index 2, the base. The active camera changes with the
        // priorities, so a short run is enough and the blend need not finish.
        _city.Cities.DoCityTransition(moveBackwards: false);
        _city.Host.Run(0.1f);
        Assert.Same(baseCamera, _city.Active);
        Assert.All(_city.City(1).Villagers, v => Assert.False(v.Enabled));
    }

    [Fact]
    public void A_city_shown_with_its_villagers_walking_and_resting_allocates_nothing_a_frame()
    {
        _city.FinishedCities(3).Open();
        _city.Cities.DoCityTransition(moveBackwards: true);
        // Growth that happens only the first time is kept out of the measured frames, which then
        // hold just the repeating work of walking and resting.
        _city.Host.Run(6f); // the blend over, every villager through a few legs and rests
        long allocated = Allocations.Of(() => _city.Host.Step(300));
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The lists are filled at once with Vector3 values, so an earlier result stays a snapshot
    /// while the villagers move on.
    /// </summary>
    List<List<Vector3>> Positions() => Enumerable.Range(0, 3).Select(i => _city.City(i).Villagers.Select(v => v.Transform.Position).ToList()).ToList();

    [Fact]
    public void Every_city_gets_its_layout_and_villagers_standing_near_its_middle()
    {
        _city.Open();
        var names = new HashSet<string>();
        for (int i = 0; i < 3; i++)
        {
            var city = _city.City(i);
            Assert.Equal(CityValuesFile.Defaults.Villagers.Count, city.Villagers.Count);
            // The small excess over 2 leaves room for floating-point rounding at the edge of the
            // circle.
            Assert.All(city.Villagers, v => Assert.InRange(Vector3.Distance(v.Transform.Position, city.Transform.Position), 0f, 2.0001f));
            // Picks the child whose name is a known layout and fails if a city has none. Three
            // different names in the set mean that no two cities share a layout.
            names.Add(city.Transform.Children.Select(c => c.Name).First(n => CityLayouts.All.Any(l => l.Name == n)));
        }
        Assert.Equal(3, names.Count);
        Assert.Empty(_city.Game.Errors);
    }

    /// <summary>
    /// One count above the three cities, one below zero and one text that does not parse: each must
    /// fall back to 0 and leave a warning or an error in the log.
    /// </summary>
    [Theory]
    [InlineData("{\"finishedCityCount\":7}")]
    [InlineData("{\"finishedCityCount\":-1}")]
    [InlineData("{ not json")]
    public void A_damaged_or_impossible_count_is_logged_and_counts_as_no_city(string json)
    {
        _city.Saved(CityManager.SaveName, json).Open();
        Assert.Equal((0, 0), (_city.Cities.GetMaxCityIndex(), _city.Cities.GetCurrentCityIndex()));
        Assert.Contains(_city.Game.Lines, l => l.Type is LogType.Warning or LogType.Error);
    }

    [Fact]
    public void A_villager_walks_a_three_unit_leg_at_one_and_a_half_units_a_second_for_two_seconds_then_rests()
    {
        _city.Open();
        GameObject root = null!;
        CityVillager villager = null!;
        _city.Engine.Build(() =>
        {
            root = new GameObject("Test City");
            root.Transform.Position = new Vector3(100f, 0f, 0f);
            var template = _city.Engine.Templates.Get(Cities.VillagerTemplate)!;
            var go = template.Instantiate(new Vector3(103f, 0f, 0f), Quaternion.Identity, root.Transform);
            villager = go.GetComponent<CityVillager>()!;
            // The values are set while the object is being built, before its first frame, so the
            // first leg already uses them: 3 units at 1.5 a second take 2 s.
            villager.MoveSpeed = 1.5f;
            villager.WanderDistance = 0f; // every leg goes back to the middle
            villager.IdleDuration = 1f;
        });
        var animator = villager.GetComponentInChildren<BakedAnimator>()!;
        _city.Host.Step();
        Assert.True(villager.IsMoving);
        Assert.Equal(2f, villager.TargetReachDuration, 4);
        Assert.Equal(-Vector3.UnitX, villager.TargetDirection);
        Assert.Equal(CityVillager.WalkClip, animator.CurrentIndex);

        // Together with the first step this stops one frame short of 2 s, so the villager must
        // still be walking; the two steps after it pass the end of the leg.
        _city.Host.Run(2f - 2 * CityFixture.Frame);
        Assert.True(villager.IsMoving);
        _city.Host.Step(2);
        Assert.False(villager.IsMoving);
        Assert.Equal(CityVillager.IdleClip, animator.CurrentIndex);
        Assert.True(Vector3.Distance(root.Transform.Position, villager.Transform.Position) < 0.05f);

        float restStart = _city.Engine.Clock.Time;
        while (!villager.IsMoving) _city.Host.Step();
        // A rest can end only on a frame, and the clock is read after the step, so up to two
        // frames over the idle second are allowed.
        Assert.InRange(_city.Engine.Clock.Time - restStart, 1f, 1f + 2 * CityFixture.Frame);
    }
}
