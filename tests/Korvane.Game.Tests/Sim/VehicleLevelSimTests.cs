using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Sim;

/// <summary>Levels 6 to 8, where helicopters, humvees and towers are the centre of play, played headless.</summary>
public class VehicleLevelSimTests
{
    [Theory]
    [InlineData(6, 0, 4)]
    [InlineData(7, 3, 1)]
    [InlineData(8, 1, 2)]
    public void The_playing_bot_wins_once_every_vehicle_is_down_and_the_coins_count_them(int level, int helis, int humvees)
    {
        int vehiclesLeft = -1;
        var r = SimRunner.Run(new SimOptions
        {
            Level = level, Seed = 1, Bot = "play", Seconds = 240,
            Finished = w => vehiclesLeft = w.CountWithTag("Enemy"),
        });
        Assert.Equal("success", r.Result);
        Assert.Equal(0, vehiclesLeft);
        Assert.Equal(helis, r.Helis);
        Assert.Equal(humvees, r.Humvees);
        // (5 per humvee + r per soldier + 10 per helicopter), doubled on a first completion, + 5 per head shot.
        Assert.Contains(r.Coins, new[] { 3, 4, 5 }.Select(k => (5 * r.Humvees + k * r.Kills + 10 * r.Helis) * 2 + 5 * r.HeadShots));
        Assert.Contains("\"helis\":" + helis, r.ToJson());
        Assert.Contains("\"humvees\":" + humvees, r.ToJson());
    }

    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void One_hit_and_hands_off_loses(int level)
    {
        var r = SimRunner.Run(new SimOptions { Level = level, Seed = 1, Bot = "provoke", Seconds = 240 });
        Assert.Equal("failure", r.Result);
        Assert.Equal(0, r.Coins);
    }
}
