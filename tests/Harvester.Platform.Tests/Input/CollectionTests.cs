/*
 * Checks that enabling a map enables its actions, that disabling the asset reaches the map and
 * puts each action in the Disabled phase, and that a map of a disposed asset refuses to be
 * enabled.
 */
using Harvester.Platform.Input;

namespace Harvester.Platform.Tests.Input;

public class CollectionTests
{
    [Fact]
    public void Map_and_asset_enable_and_disable_all_their_actions()
    {
        var f = new InputFixture();
        var map = f.Asset.ActionMaps[0];
        map.Enable();
        Assert.True(map.Enabled);
        Assert.All(f.Asset, a => Assert.True(a.Enabled));

        f.Asset.Disable();
        Assert.False(map.Enabled);
        Assert.All(f.Asset, a => Assert.Equal(InputActionPhase.Disabled, a.Phase));

        f.Asset.Dispose();
        Assert.Throws<ObjectDisposedException>(() => map.Enable());
    }
}
