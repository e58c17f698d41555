/*
 * Presses video offers when no video can be shown, and checks that a note answers near the button
 * and that the offer stays. Reach does the setup that differs by offer and returns the button to
 * press. The video is missing in one of two ways: Ads.Available is false and no show is requested,
 * or a show is requested and then fails. The worlds are made with keepPowerUps true, because
 * AdsWorld otherwise hides the level's power-ups.
 */
using Harvester.Game.Content;
using Harvester.Game.Economy;
using Harvester.Game.Menus;
using Harvester.Game.PowerUps;
using Harvester.Game.Saving;
using Harvester.Game.Upgrades;
using Harvester.Game.Vehicle;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.Ads;

/// <summary>With no video to show, every video offer says so where the player pressed, and stays as it was.</summary>
public class NoVideoTests
{
    /// <summary>
    /// These names are the cases of Reach, where "local market" is handled by the default branch; a
    /// new name needs a case of its own, or it would silently test the local market.
    /// </summary>
    public static TheoryData<string> Offers => ["free upgrade", "power-up button", "power-up drop", "sell more", "local market"];

    /// <summary>Brings the offer on screen and returns its button.</summary>
    private static Button Reach(AdsWorld w, string offer)
    {
        var e = w.Engine;
        switch (offer)
        {
            case "free upgrade":
                // With an empty wallet the speed card is offered for a video, and its label is
                // later expected to read UpgradePrice.Free.
                e.Wallet.Balance = 0;
                e.Objects.FindFirst<MenuManager>()!.SelectMenu(MenuScreen.Shop);
                w.World.Frames(1);
                return e.Objects.FindByName(UpgradeLines.Speed.ButtonName)!.GetComponent<Button>()!;
            case "power-up button":
                return e.Objects.FindByName(PowerUpType.All[PowerUpType.Magnet].ButtonName)!.GetComponent<Button>()!;
            case "power-up drop":
                var drop = e.Objects.FindFirst<PowerUpPickupShell>()!.SceneObject.Parent!;
                // Putting the vehicle on the drop makes it drive into the pickup; the offer
                // appears in the frames that follow.
                e.Objects.FindFirst<VehicleController>()!.Transform.Position = drop.Transform.Position;
                w.World.Frames(2);
                var pickup = e.Objects.FindFirst<PowerUpPickup>()!;
                // The HUD holds one child for each power-up type, indexed by the type's number,
                // and the button sits on that entry's second child.
                return e.Game.LevelParts!.Hud.PowerUpOffers.GetChild(pickup.Type).GetChild(1).GetComponent<Button>()!;
            case "sell more":
                return w.SellMore.GetComponent<Button>()!;
            default:
                // Set before the vehicle is moved, so the flag is already there when it arrives in
                // the zone.
                e.Prefs.SetInt(SavedKeys.FirstFreeLocalMarket, 1);
                e.Objects.FindFirst<VehicleController>()!.Transform.Position = e.Objects.FindByName("Local Market Zone")!.Transform.Position;
                w.World.Frames(3);
                return e.Objects.FindFirst<LocalMarketActivation>()!.GetComponent<Button>()!;
        }
    }

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_press_is_answered_beside_the_button_and_the_offer_stays(string offer)
    {
        var w = new AdsWorld(keepPowerUps: true);
        w.Ads.Available = false;
        var button = Reach(w, offer);
        Assert.True(button.SceneObject.ActiveInHierarchy, $"{offer}: its button is not on screen");
        // Taken before the press, since a drop that had been consumed could not be looked up
        // afterwards. It stays null for the other offers.
        var drop = offer == "power-up drop" ? w.Engine.Objects.FindFirst<PowerUpPickupShell>()!.SceneObject.Parent : null;
        // Only "show " calls are counted, so other calls to the service do not matter; the same
        // count after the press means that no show was requested.
        int shows = w.Ads.Calls.Count(c => c.StartsWith("show ", StringComparison.Ordinal));

        Assert.True(button.Click());
        w.World.Frames(1);

        var note = w.Engine.Objects.FindByName(ObjectNames.AdNote)!;
        Assert.Equal("No video available right now", note.GetComponent<ScreenNote>()!.Text!.Text);
        Assert.True(note.GetComponentInChildren<Image>() is { IsActiveAndEnabled: true }, "the note's frame should show");
        var at = note.GetComponent<RectTransform>()!.ScreenRect;
        var pressed = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        // The distance between facing edges, with the note above or below. For a button from 100
        // to 140 and a note from 150 to 180 it is the smaller of 10 and 80. Absolute values let a
        // slight overlap pass as well.
        float gap = Math.Min(Math.Abs(at.Y - pressed.YMax), Math.Abs(pressed.Y - at.YMax));
        Assert.True(gap < 30f, $"{offer}: the note at {at} stands away from the button at {pressed}");
        float screenWidth = w.Engine.Screen.Width;
        // The note must span the button's centre, unless it lies against the left or right screen
        // edge, within half a pixel, where it cannot move further over.
        Assert.True((pressed.Center.X >= at.X && pressed.Center.X <= at.XMax) || at.X <= 0.5f || at.XMax >= screenWidth - 0.5f,
            $"{offer}: the note at {at} is not over the button at {pressed}");
        Assert.Equal(shows, w.Ads.Calls.Count(c => c.StartsWith("show ", StringComparison.Ordinal)));

        // The offer is as it was: still there to press, nothing taken, nothing granted.
        Assert.True(button.SceneObject.ActiveInHierarchy && button.Interactable, $"{offer}: the offer went away");
        Assert.False(w.Engine.Level.IsUpgrading);
        if (drop is not null) Assert.True(drop.IsAlive, "the drop was taken without a video");
        if (offer == "free upgrade") Assert.Equal(UpgradePrice.Free, button.SceneObject.GetComponentInChildren<TextLabel>()!.Text);
    }
    // With --ads fail the video is offered, its show fails, and the press came to nothing on screen.
    [Theory]
    [InlineData("free upgrade")]
    [InlineData("power-up button")]
    public void A_video_whose_show_fails_is_answered_at_the_button_too(string offer)
    {
        var w = new AdsWorld(keepPowerUps: true);
        var button = Reach(w, offer);
        Assert.True(button.Click());
        // Available is left alone here, so the press does request a show, and the failure arrives
        // afterwards as an event from the service.
        w.Ads.RaiseShowFailed();
        w.World.Frames(1);

        var note = w.Engine.Objects.FindByName(ObjectNames.AdNote)!;
        Assert.Equal("No video available right now", note.GetComponent<ScreenNote>()!.Text!.Text);
        var at = note.GetComponent<RectTransform>()!.ScreenRect;
        var pressed = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(Math.Min(Math.Abs(at.Y - pressed.YMax), Math.Abs(pressed.Y - at.YMax)) < 30f, $"{offer}: the note at {at} stands away from the button at {pressed}");
        Assert.True(button.SceneObject.ActiveInHierarchy && button.Interactable, $"{offer}: the offer went away");
    }

    // Wholly above a top-row card the note covered the shop's title and its coin balance.
    [Theory]
    [InlineData("Strength")]
    [InlineData("Speed")]
    public void The_note_at_a_shop_card_leaves_the_title_and_the_balance_readable(string card)
    {
        var w = new AdsWorld(keepPowerUps: true);
        w.Ads.Available = false;
        var e = w.Engine;
        // The empty wallet turns the cards into video offers, so the click asks for a video
        // instead of buying.
        e.Wallet.Balance = 0;
        e.Objects.FindFirst<MenuManager>()!.SelectMenu(MenuScreen.Shop);
        w.World.Frames(1);
        var line = card == "Speed" ? UpgradeLines.Speed : UpgradeLines.Strength;
        Assert.True(e.Objects.FindByName(line.ButtonName)!.GetComponent<Button>()!.Click());
        w.World.Frames(1);

        var at = e.Objects.FindByName(ObjectNames.AdNote)!.GetComponent<RectTransform>()!.ScreenRect;
        var coins = e.Objects.FindByName("Shop Coins")!.GetComponent<RectTransform>()!.ScreenRect;
        var labels = new List<TextLabel>();
        e.Objects.FindAll(labels);
        // Other labels may carry the same text, so only an active one counts; First throws if
        // there is none, which fails the test.
        var title = labels.First(l => l.Text == "Upgrades" && l.IsActiveAndEnabled).RectTransform!.ScreenRect;
        Assert.False(Overlaps(at, coins), $"the note at {at} covers the balance at {coins}");
        Assert.False(Overlaps(at, title), $"the note at {at} covers the title at {title}");
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at X
    /// 100 and one starting there give false.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
