using Harvester.Game.PowerUps;

namespace Harvester.Game.Tests.PowerUps;

/// <summary>The power-up table is read by type number everywhere, so a row out of place would give one power-up another's button or effect.</summary>
public class PowerUpTypeTableTests
{
    [Fact]
    public void Every_power_up_row_sits_at_its_number_and_numbers_outside_are_no_type()
    {
        Assert.Equal(PowerUpType.Count, PowerUpType.All.Length);
        for (int i = 0; i < PowerUpType.Count; i++) Assert.Equal(i, PowerUpType.All[i].Number);
        Assert.Equal(PowerUpType.Count, PowerUpType.All.Select(k => k.ButtonName).Distinct().Count());
        Assert.Null(PowerUpType.Placement(PowerUpType.Count));
        Assert.Null(PowerUpType.Placement(-1));
    }
}
