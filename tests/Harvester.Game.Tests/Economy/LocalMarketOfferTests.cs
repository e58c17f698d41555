using System.Numerics;
using Harvester.Game.Economy;
using Harvester.Game.Vehicle;
using Harvester.Platform.Physics;

namespace Harvester.Game.Tests.Economy;

/// <summary>The local market's offer while the harvester rolls over its pad: up until answered or clearly left.</summary>
public class LocalMarketOfferTests
{
    private sealed class Pad
    {
        public Pad()
        {
            World = new GameWorld();
            World.StartLevel(1);
            World.Frames(2);
            var zone = World.Engine.Objects.FindByName("Local Market Zone")!;
            Market = zone.GetComponent<LocalMarket>()!;
            Vehicle = World.Engine.Objects.FindFirst<VehicleController>()!;
            var box = zone.GetComponent<BoxCollider>()!;
            Centre = zone.Transform.Position;
            HalfX = box.Size.X * 0.5f;
        }

        public GameWorld World { get; }
        public LocalMarket Market { get; }
        public VehicleController Vehicle { get; }
        public Vector3 Centre { get; }
        public float HalfX { get; }
        public bool MenuShown => Market.MenuPanel!.ActiveInHierarchy;

        /// <summary>Drives along x with the keyboard until <paramref name="until"/>; the frames it took.</summary>
        public int DriveAcross(Func<bool> until, int maxFrames = 300)
        {
            World.Engine.Input.Keyboard.SetKey("d", true);
            int frames = 0;
            for (; frames < maxFrames && !until(); frames++) World.Frames(1);
            World.Engine.Input.Keyboard.SetKey("d", false);
            Assert.True(until(), "the harvester never got there");
            return frames;
        }

        /// <summary>Puts the harvester beside the pad, facing it.</summary>
        public void StartBeside()
        {
            Vehicle.Transform.Position = new Vector3(Centre.X - HalfX - 6f, Vehicle.Transform.Position.Y, Centre.Z);
            World.Frames(1);
        }

        public float PastFarEdge => Vehicle.Transform.Position.X - (Centre.X + HalfX);
    }

    [Fact]
    public void Rolling_over_the_pad_the_offer_stays_until_the_harvester_is_clearly_away()
    {
        var pad = new Pad();
        pad.StartBeside();
        pad.DriveAcross(() => pad.MenuShown);
        // Stopped with the whole harvester (2.6 units to its back) off the pad: two seconds later the offer still stands.
        pad.DriveAcross(() => pad.PastFarEdge > 3.5f);
        pad.World.Frames(100);
        Assert.True(pad.MenuShown, "the offer went while the harvester stood just past the pad");

        pad.World.Engine.Input.Keyboard.SetKey("d", true);
        for (int i = 0; i < 200 && pad.MenuShown; i++) pad.World.Frames(1);
        pad.World.Engine.Input.Keyboard.SetKey("d", false);
        Assert.False(pad.MenuShown, "the offer stayed after the harvester drove away");
        Assert.InRange(pad.PastFarEdge, 5f, 9f);
    }

    [Theory]
    [InlineData(0)] // in the very frame the offer comes up
    [InlineData(1)]
    [InlineData(12)]
    public void Enter_in_the_frame_it_is_pressed_opens_the_market_while_the_harvester_still_rolls(int framesAfterOffer)
    {
        // The run is deterministic: a first pass counts the frames to the offer, a second presses Enter on the frame wanted.
        var first = new Pad();
        first.StartBeside();
        int toOffer = first.DriveAcross(() => first.MenuShown);

        var pad = new Pad();
        pad.StartBeside();
        var keyboard = pad.World.Engine.Input.Keyboard;
        keyboard.SetKey("d", true);
        pad.World.Frames(toOffer - 1 + framesAfterOffer);
        keyboard.SetKey("enter", true);
        pad.World.Frames(1);
        keyboard.SetKey("enter", false);
        pad.World.Frames(1);
        keyboard.SetKey("d", false);

        Assert.True(pad.Market.ShopPermanentOpen, "Enter pressed on the offer opened nothing");
    }
}
