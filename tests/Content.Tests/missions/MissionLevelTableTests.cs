/*
 * Checks the three tables in MissionLevels without running a mission. AssertLadder holds the rules
 * they share: 20 levels, numbers equal to their index and strictly rising rewards. The other tests
 * add what is special to one kind of mission. They read the tables directly, so changing a level's
 * numbers can fail here with no code touched.
 */
using CamberCity.Content.Missions;
using CamberCity.Game.Missions;

namespace CamberCity.Content.Tests.Missions;

/// <summary>The level table reads as a difficulty ladder: more money for harder levels, and every run winnable.</summary>
public class MissionLevelTableTests
{
    [Fact]
    public void Each_kind_has_levels_0_to_19_in_order_with_rewards_rising()
    {
        AssertLadder(MissionLevels.Parking, l => l.N, l => l.Reward);
        AssertLadder(MissionLevels.Parkour, l => l.N, l => l.Reward);
        AssertLadder(MissionLevels.StreetX, l => l.N, l => l.Reward);
    }

    /// <summary>
    /// Number and reward come through delegates, so the three level types need nothing in common.
    /// Equal rewards on neighbouring levels fail too, as the comparison is strict.
    /// </summary>
    private static void AssertLadder<T>(IReadOnlyList<T> levels, Func<T, int> n, Func<T, int> reward)
    {
        Assert.Equal(20, levels.Count);
        for (int i = 0; i < levels.Count; i++)
        {
            Assert.Equal(i, n(levels[i]));
            Assert.True(reward(levels[i]) > 0);
            if (i > 0) Assert.True(reward(levels[i]) > reward(levels[i - 1]), $"{typeof(T).Name} {i} pays no more than {i - 1}");
        }
    }

    [Fact]
    public void Street_x_starts_at_10000_asks_more_later_and_always_has_enough_yellow_boxes()
    {
        var x = MissionLevels.StreetX;
        Assert.Equal(ScoreCounter.DefaultRequiredScore, x[0].RequiredScore);
        for (int i = 0; i < x.Count; i++)
        {
            // Every yellow box but a few must do: a run is winnable after a couple of misses and a red box.
            Assert.True((x[i].YellowBoxes - 3) * YellowBox.Score + RedBox.Score >= x[i].RequiredScore, $"street-X {i} cannot be won");
            // Level 0 has no level before it; the skip comes after the check above so that it is
            // still proved winnable.
            if (i == 0) continue;
            Assert.True(x[i].RequiredScore >= x[i - 1].RequiredScore);
            Assert.True(x[i].RedBoxes >= x[i - 1].RedBoxes);
        }
        // Neighbours may ask for the same score, so this rules out a target that never rises.
        Assert.True(x[^1].RequiredScore > x[0].RequiredScore);
    }

    [Fact]
    public void Parkour_laps_go_from_0_to_2_and_courses_grow()
    {
        var p = MissionLevels.Parkour;
        Assert.Equal(0, p[0].MaxLaps);
        Assert.Equal(2, p[^1].MaxLaps);
        for (int i = 1; i < p.Count; i++)
        {
            Assert.InRange(p[i].MaxLaps, p[i - 1].MaxLaps, 2);
            Assert.True(p[i].Checkpoints >= 4);
        }
        // The first lap is not counted in MaxLaps: 0 with 4 checkpoints makes 4 passes, 2 with 4
        // makes 12. As 12 is not more than 3 * 4, extra laps alone fail the next check; the last
        // course also needs more checkpoints per lap than the first.
        int Gates(ParkourLevel l) => (l.MaxLaps + 1) * l.Checkpoints;
        Assert.True(Gates(p[^1]) > 3 * Gates(p[0]));
        Assert.True(p[^1].Ramps + p[^1].Jumps > 0 && p[0].Ramps + p[0].Jumps == 0);
    }

    [Fact]
    public void Parking_spots_fit_a_car_get_tighter_and_turn_and_reverse_and_kerbside_appear()
    {
        var k = MissionLevels.Parking;
        foreach (var l in k)
        {
            // A car is 1.8 m wide and up to about 4.6 m long.
            Assert.True(l.Width >= 2.4f, $"parking {l.N} is narrower than a car can get into");
            Assert.True(l.Length >= 5.2f, $"parking {l.N} is shorter than a car");
        }
        Assert.True(k[^1].Width < k[0].Width && k[^1].Length < k[0].Length);
        Assert.Equal(0f, k[0].Angle);
        Assert.Contains(k, l => MathF.Abs(l.Angle) >= 45f);
        Assert.Contains(k, l => l.Entry == ParkingEntry.Reverse);
        Assert.Contains(k, l => l.Layout == ParkingLayout.Parallel);
        Assert.True(k[^1].Cones > k[0].Cones);
    }
}
