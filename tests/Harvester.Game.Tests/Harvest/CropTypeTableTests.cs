using Harvester.Game.Harvest;

namespace Harvester.Game.Tests.Harvest;

/// <summary>The crop table is read by type number everywhere, so a row out of place would give one crop another's model, colour or counter.</summary>
public class CropTypeTableTests
{
    [Fact]
    public void Every_crop_row_sits_at_its_number_and_counts_into_its_own_entry()
    {
        Assert.Equal(CropType.Count, CropType.All.Length);
        for (int i = 0; i < CropType.Count; i++)
        {
            var kind = CropType.All[i];
            Assert.Equal(i, kind.Number);
            Assert.Equal(i, kind.Counter);
            Assert.Equal("crop/" + kind.Name, kind.Model);
        }
        Assert.Equal(CropType.Count, CropType.All.Select(k => k.Name).Distinct().Count());
        Assert.Equal("unknown", CropType.Name(CropType.Count));
        Assert.Equal("unknown", CropType.Name(-1));
    }
}
