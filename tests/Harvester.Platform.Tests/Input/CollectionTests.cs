using System.Numerics;
using Harvester.Platform.Input;

namespace Harvester.Platform.Tests.Input;

public class CollectionTests
{
    [Fact]
    public void Binding_mask_keeps_only_matching_bindings_and_null_restores_all()
    {
        var f = new InputFixture();
        f.Move.Enable();
        var pad = new OnScreenControl(f.Input, "<Gamepad>/leftStick");
        pad.SendValueToControl(new Vector2(0.4f, 0f));

        f.Asset.bindingMask = InputBinding.MaskByGroup("Keyboard");
        f.Script.Hold("<Keyboard>/s");
        f.Frame();
        Assert.Equal(new Vector2(0f, -1f), f.Move.ReadValue<Vector2>());

        f.Script.Release("<Keyboard>/s");
        f.Frame();
        Assert.Equal(Vector2.Zero, f.Move.ReadValue<Vector2>());

        f.Asset.bindingMask = null;
        f.Frame();
        Assert.Equal(new Vector2(0.4f, 0f), f.Move.ReadValue<Vector2>());
    }

    [Fact]
    public void Device_list_restricts_controls_to_those_devices()
    {
        var f = new InputFixture();
        f.Asset.devices = [f.Input.Mouse];
        f.Asset.Enable();

        f.Input.Touchscreen.SetPrimaryTouch(true, new Vector2(900f, 900f));
        f.Input.Mouse.SetPosition(new Vector2(10f, 10f));
        f.Input.Keyboard.SetKey("w", true);
        f.Input.Update();

        Assert.Equal(new Vector2(10f, 10f), f.Pointer.ReadValue<Vector2>());
        Assert.False(f.Click.IsPressed());
        Assert.Equal(Vector2.Zero, f.Move.ReadValue<Vector2>());
        Assert.Same(f.Input.Mouse, Assert.Single(f.Asset.devices!));
    }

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
