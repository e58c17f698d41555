using System.Numerics;
using Harvester.Desktop.Rendering;

namespace Harvester.Desktop.Tests.Rendering;

public class FrustumCullerTests
{
    private static FrustumCuller LookingAlongZ()
    {
        var culler = new FrustumCuller();
        // At the origin looking along +z, 60 degrees tall, twice as wide as tall, seeing from 0.5 to 100.
        culler.Set(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 2f, 0.5f, 100f);
        return culler;
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.1f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, 1f, false)]     // behind
    [InlineData(0f, 0f, 150f, 1f, false)]     // past the far plane
    [InlineData(0f, 0f, 0.2f, 0.1f, false)]   // before the near plane
    [InlineData(0f, 8f, 10f, 0.5f, false)]    // above the top edge (tan 30 * 10 = 5.8)
    [InlineData(0f, 5f, 10f, 0.5f, true)]     // just inside the top edge
    [InlineData(-13f, 0f, 10f, 0.5f, false)]  // left of the view (width 11.5 each side)
    [InlineData(11f, 0f, 10f, 0.5f, true)]    // inside on the right
    [InlineData(13f, 0f, 10f, 2f, true)]      // outside, but its sphere reaches in
    public void A_sphere_is_kept_unless_it_is_wholly_outside_the_view(float x, float y, float z, float radius, bool seen)
    {
        Assert.Equal(seen, LookingAlongZ().MaySee(new Vector3(x, y, z), radius));
    }
}
