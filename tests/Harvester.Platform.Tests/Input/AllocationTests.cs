using System.Numerics;
using Harvester.Platform.Input;

namespace Harvester.Platform.Tests.Input;

/// <summary>The frame loop runs these every frame, so they must not allocate once running.</summary>
public class AllocationTests
{
    [Fact]
    public void Update_and_reads_allocate_nothing_in_the_steady_state()
    {
        var f = new InputFixture();
        int performed = 0;
        f.Move.Performed += _ => performed++;
        f.Reload.Performed += _ => performed++;
        f.Asset.Enable();
        var stick = new OnScreenControl(f.Input, "<Gamepad>/leftStick");
        var keyboard = f.Input.Keyboard;
        var mouse = f.Input.Mouse;

        void Frame(int i)
        {
            keyboard.SetKey("w", i % 3 == 0);
            keyboard.SetKey("d", i % 5 == 0);
            keyboard.SetKey("q", i % 7 == 0);
            mouse.SetPosition(new Vector2(i, i * 0.5f));
            mouse.SetButton("leftButton", i % 2 == 0);
            f.Input.Touchscreen.SetPrimaryTouch(i % 4 == 0, new Vector2(i, 1f));
            stick.SendValueToControl(new Vector2(MathF.Sin(i), 0f));
            f.Input.Update();
            _ = f.Move.ReadValue<Vector2>();
            _ = f.Pointer.ReadValue<Vector2>();
            _ = f.Click.ReadValue<float>();
            _ = f.Click.WasPressedThisFrame() || f.Click.WasReleasedThisFrame() || f.Reload.IsPressed();
        }

        for (int i = 0; i < 200; i++) Frame(i);
        // The runtime may allocate now and then on this thread (tiered compilation); a steady-state
        // allocation would show in every batch, so the cleanest batch is the one that counts.
        long fewest = long.MaxValue;
        for (int batch = 0; batch < 5; batch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) Frame(200 + batch * 1000 + i);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
        Assert.True(performed > 0);
    }
}
