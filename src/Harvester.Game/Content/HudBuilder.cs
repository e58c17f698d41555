using System.Numerics;
using Harvester.Game.Ads;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Game.Menus;
using Harvester.Game.Saving;
using Harvester.Game.State;
using Harvester.Game.Vehicle;
using Harvester.Platform;
using Harvester.Platform.Animation;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using static Harvester.Game.Common.UiPalette;
using static Harvester.Game.Content.UiParts;

namespace Harvester.Game.Content;

/// <summary>
/// The screens of a level under the object tagged "UI": 1 in-game, 2 settings, 3 pause, 4 the upgrade shop,
/// 5 the level map; the local farm menu; and the floating stick on its own pixel canvas.
/// </summary>
internal static class HudBuilder
{
    /// <summary>Layouts are made for this canvas height and scale with the window.</summary>
    public const float ReferenceHeight = 720f;

    public static readonly Color CoinGold = Color.FromBytes(255, 200, 40);

    /// <summary>The always-active object that counts the level's harvest for the in-game screen.</summary>
    public const string TallyName = "Harvest Tally";

    /// <returns>The guide caption (hidden) that the guidance arrows fill in, and the level's menus.</returns>
    public static HudParts Build(Engine engine, LevelData level, GameManager gameManager, PowerUps.PowerUps powerUps, VehicleController vehicle,
        LocalMarket localMarket, UpgradeShopTargets shopTargets)
    {
        var ui = engine.CreateObject("UI");
        ui.Tag = Tags.UI;
        var canvas = ui.AddComponent<Canvas>();
        canvas.ReferenceHeight = ReferenceHeight;
        canvas.SortOrder = 1;

        var menus = engine.CreateObject("Menus").AddComponent<MenuManager>();
        gameManager.Menus = menus;
        var navigation = menus.SceneObject.AddComponent<MenuNavigation>();

        var inGame = Stretched(engine, ui, "In-Game Screen");
        // The counting behind the progress bar and the crop counters must go on while another screen
        // hides the in-game one (play goes on behind pause, settings, the shop and the map), so it lives
        // on an object of its own that is always active; the bar and labels only show its results.
        var tally = engine.CreateObject(TallyName);
        var progress = BuildProgressBar(engine, inGame, tally, level);
        progress.GameManager = gameManager;
        var cues = BuildFeedback(engine, BuildCapacityDisplay(engine, inGame, powerUps));
        cues.GameManager = gameManager;
        cues.PowerUpTimers = powerUps.Timers;
        cues.PowerUpButtons = powerUps.Buttons;
        var counters = BuildCropCounters(engine, inGame, tally, level);
        progress.CropCounters.AddRange(counters);
        var (coinIcon, coinCounter) = BuildCoins(engine, inGame);
        coinCounter.RollStarted += cues.CoinRollStarted;
        var settingsSwitch = BuildTopButtons(engine, inGame, menus);
        BuildSellMore(engine, inGame);
        var offers = PowerUpsBuilder.BuildHud(engine, ui, inGame, powerUps);
        gameManager.ProceedNextLevelText = BuildBanner(engine, inGame, "Proceed Next Level Text", "Level complete! Drive into the finish zone", Color.FromBytes(60, 170, 80));
        gameManager.StartAnimation = DriveHintBuilder.Build(engine, inGame);
        var caption = BuildGuideCaption(engine, inGame);
        BuildSaleFloaters(engine, inGame, canvas, coinIcon);

        menus.Menus[MenuScreen.InGame] = inGame;
        // Its corner buttons and offers take the focus only when the player tabs to them: the keys drive here.
        var playScope = inGame.AddComponent<FocusScope>();
        playScope.Layer = FocusScope.PlayLayer;
        playScope.OnRequest = true;
        menus.Menus[MenuScreen.Settings] = MenuScreensBuilder.Settings(engine, ui, menus);
        menus.Menus[MenuScreen.Pause] = MenuScreensBuilder.Pause(engine, ui, menus, settingsSwitch);
        menus.Menus[MenuScreen.Shop] = MenuScreensBuilder.Shop(engine, ui, menus, shopTargets);
        UpgradeFlourishBuilder.Build(engine, menus.Menus[MenuScreen.Shop]!, inGame, canvas, shopTargets.Harvester.Root.Transform);
        var (mapScreen, mapEntries) = LevelMapBuilder.Build(engine, ui, gameManager, menus, cues);
        var results = LevelResultsBuilder.Build(engine, mapScreen, gameManager, progress, tally.AddComponent<LevelTally>(), canvas);
        if (mapScreen.GetComponent<CoinPopUpOnMap>() is { } bonus)
        {
            bonus.Results = results;
            results.Closed += bonus.Offer;
        }
        // The moment the level completes, over play: confetti beside the banner and the fanfare.
        gameManager.Completed += LevelResultsBuilder.Confetti(engine, inGame, canvas, "Level Confetti").Play;
        menus.Menus[MenuScreen.Map] = mapScreen;
        foreach (var row in MenuScreens.All) menus.Menus[row.Screen]?.SetActive(false);
        inGame.SetActive(true);

        var firstFree = MenuScreensBuilder.LocalFarmMenu(engine, ui, localMarket);
        vehicle.Stick = BuildStick(engine);
        vehicle.Menus = menus;
        BuildSaveProblemNotice(engine, ui);
        BuildCrashNotice(engine, ui);
        BuildAdNote(engine, ui);
        var (controls, graphics, links) = SettingsPanelBuilder.Build(engine, ui, settingsSwitch);
        navigation.ControlsPage = controls;
        return new HudParts(caption, menus, links, counters, offers, settingsSwitch, controls, firstFree, mapEntries) { GraphicsPage = graphics };
    }

    /// <summary>Under the bin's fill: one line saying what the shown guidance arrow leads to.</summary>
    private static TextLabel BuildGuideCaption(Engine engine, SceneObject screen)
    {
        var frame = Node(engine, screen, "Guide Caption", active: false);
        Place(frame, new Vector2(0.5f, 1f), new Vector2(0f, -104f), new Vector2(560f, 44f));
        Image(frame, PanelColor);
        var text = Node(engine, frame, "Text");
        text.GetComponent<RectTransform>()!.Stretch(4f);
        return Label(text, "", 26f, color: Color.FromBytes(255, 215, 70));
    }

    /// <summary>Over every screen, for a moment: why a rewarded video paid nothing.</summary>
    private static void BuildAdNote(Engine engine, SceneObject ui)
    {
        var holder = Node(engine, ui, ObjectNames.AdNote);
        Place(holder, new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(520f, 52f), new Vector2(0.5f, 0.5f));
        var frame = Node(engine, holder, "Frame", active: false);
        frame.GetComponent<RectTransform>()!.Stretch(0f);
        Image(frame, PanelColor);
        var text = Node(engine, frame, "Text");
        text.GetComponent<RectTransform>()!.Stretch(4f);
        var note = holder.AddComponent<ScreenNote>();
        note.Text = Label(text, "", 28f, color: Color.FromBytes(255, 215, 70));
        note.NoteFrame = frame;
        holder.AddComponent<VideoNotes>().Note = note;
    }

    /// <summary>Near the top, over every screen: shown once when progress cannot be saved.</summary>
    private static void BuildSaveProblemNotice(Engine engine, SceneObject ui)
    {
        var holder = Stretched(engine, ui, "Save Problem Notice");
        var notice = holder.AddComponent<SaveProblemNotice>();
        var banner = Node(engine, holder, "Banner", active: false);
        Place(banner, new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(1180f, 92f), new Vector2(0.5f, 0.5f));
        Image(banner, Color.FromBytes(200, 60, 50).WithAlpha(0.94f));
        var title = Node(engine, banner, "Title");
        Place(title, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(1160f, 40f), new Vector2(0.5f, 1f));
        Label(title, SaveProblemNotice.Title, 30f);
        var reason = Node(engine, banner, "Reason");
        Place(reason, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(1160f, 36f), new Vector2(0.5f, 0f));
        notice.ReasonText = Label(reason, "", 19f);
        notice.Banner = banner.AddComponent<TimedBanner>();
    }

    /// <summary>Clear of the crop counters on the left and the offers on the right, which stay in reach under it.</summary>
    private const float CrashNoticeWidth = 860f;

    /// <summary>Below the save notice, over every screen: shown once after a launch that closed on an error.</summary>
    private static void BuildCrashNotice(Engine engine, SceneObject ui)
    {
        var holder = Stretched(engine, ui, "Crash Notice");
        var notice = holder.AddComponent<CrashNotice>();
        var banner = Node(engine, holder, "Banner", active: false);
        Place(banner, new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(CrashNoticeWidth, 124f), new Vector2(0.5f, 0.5f));
        Image(banner, Color.FromBytes(40, 60, 90).WithAlpha(0.94f));
        var title = Node(engine, banner, "Title");
        Place(title, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(CrashNoticeWidth - 20f, 40f), new Vector2(0.5f, 1f));
        Label(title, CrashNotice.Title, 30f);
        var line = Node(engine, banner, "Line");
        Place(line, new Vector2(0.5f, 0f), new Vector2(0f, 42f), new Vector2(CrashNoticeWidth - 20f, 30f), new Vector2(0.5f, 0f));
        Label(line, CrashNotice.ReportLine, 21f);
        var where = Node(engine, banner, "Where");
        Place(where, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(CrashNoticeWidth - 20f, 34f), new Vector2(0.5f, 0f));
        notice.WhereText = Label(where, "", 22f, color: Color.FromBytes(255, 215, 70));
        notice.Banner = banner.AddComponent<TimedBanner>();
    }

    /// <summary>Top centre: the level's progress with stars at 60, 75 and 90 percent.</summary>
    private static LevelProgress BuildProgressBar(Engine engine, SceneObject screen, SceneObject tally, LevelData level)
    {
        var frame = Node(engine, screen, "Level Progress");
        Place(frame, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(420f, 34f));
        Image(frame, PanelColor);
        var fill = Node(engine, frame, "Fill");
        Place(fill, new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(408f, 22f), new Vector2(0f, 0.5f));
        var fillImage = Image(fill, Color.FromBytes(90, 200, 90));
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        var label = Node(engine, frame, "Level");
        Place(label, new Vector2(0f, 0.5f), new Vector2(-10f, 0f), new Vector2(120f, 34f), new Vector2(1f, 0.5f));
        Label(label, "Level " + level.Number, 26f, TextAlignment.Right);

        var handler = tally.AddComponent<LevelProgress>();
        handler.FieldCropCount = level.TotalCrops;
        handler.FillImage = fillImage;
        float[] marks = [0.6f, 0.75f, 0.9f];
        for (int i = 0; i < 3; i++)
        {
            var star = Node(engine, frame, $"Star {i + 1}");
            Place(star, new Vector2(0f, 0.5f), new Vector2(6f + 408f * marks[i], 0f), new Vector2(34f, 34f), new Vector2(0.5f, 0.5f));
            Image(star, CoinGold, ImageShape.Circle).Icon = "star";
            handler.StarImages[i] = star;
        }
        return handler;
    }

    /// <summary>Under the progress: the bin's fill, green to red, with "n/capacity" on it.</summary>
    private static Animator BuildCapacityDisplay(Engine engine, SceneObject screen, ICapacityPowerUp powerUps)
    {
        var frame = Node(engine, screen, "Capacity");
        Place(frame, new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(330f, 40f));
        Image(frame, PanelColor);

        var icon = Node(engine, frame, "Bin Icon");
        Place(icon, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(32f, 32f), new Vector2(0f, 0.5f));
        Image(icon, StorageBuilder.BinColor).Icon = "bin";
        icon.AddComponent<Animator>().AddTriggerClip(Feel.Cues.HopClip());

        // Left of the bar, clear of the crop counters: said when the bin fills, gone when it empties.
        var note = Node(engine, frame, BinCapacityBar.FullNoteName, active: false);
        Place(note, new Vector2(0f, 0.5f), new Vector2(-10f, 0f), new Vector2(290f, 36f), new Vector2(1f, 0.5f));
        Image(note, Color.FromBytes(200, 50, 45).WithAlpha(0.92f));
        var noteText = Node(engine, note, "Text");
        noteText.GetComponent<RectTransform>()!.Stretch(4f);
        Label(noteText, BinCapacityBar.FullText, 20f);
        note.AddComponent<Animator>().AddTriggerClip(AnimationClip.Pop(0.3f, 0.2f));

        var bar = Node(engine, frame, "Fill");
        Place(bar, new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(274f, 24f), new Vector2(0f, 0.5f));
        var fill = Image(bar, Hsv.ToRgb(109f / 360f, 1f, 0.79f));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var label = Node(engine, frame, "Count");
        Place(label, new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(274f, 30f), new Vector2(0f, 0.5f));
        var text = Label(label, "0/100", 24f);

        var handler = frame.AddComponent<BinCapacityBar>();
        handler.FillImage = fill;
        handler.FillText = text;
        handler.PowerUps = powerUps;
        handler.FullNote = note;
        var pop = frame.AddComponent<Animator>();
        pop.AddTriggerClip(AnimationClip.Pop(0.18f, 0.08f));
        return pop;
    }

    /// <summary>Always active, like the tally: the answers to play go on behind every screen.</summary>
    private static Feel.FeedbackCues BuildFeedback(Engine engine, Animator binPop)
    {
        var o = engine.CreateObject("Feedback Cues");
        var cues = o.AddComponent<Feel.FeedbackCues>();
        cues.AudioSource = o.AddComponent<Harvester.Platform.Audio.AudioSource>();
        cues.BinPop = binPop;
        cues.BinIconHop = binPop.SceneObject.Transform.FindDescendant("Bin Icon")?.SceneObject.GetComponent<Animator>();
        return cues;
    }

    /// <summary>Left column: one "harvested/total" counter per crop type that the level grows.</summary>
    private static List<CropTypeCounter> BuildCropCounters(Engine engine, SceneObject screen, SceneObject tally, LevelData level)
    {
        var counters = new List<CropTypeCounter>();
        var column = Node(engine, screen, "Crop Counters");
        Place(column, new Vector2(0f, 1f), new Vector2(14f, -14f), new Vector2(170f, 6 * 46f));
        int row = 0;
        for (int type = 0; type < CropType.Count; type++)
        {
            int total = level.CropsOfType(type);
            if (total == 0) continue;
            var entry = Node(engine, column, CropType.Name(type) + " counter");
            Place(entry, new Vector2(0f, 1f), new Vector2(0f, -row * 46f), new Vector2(170f, 40f));
            Image(entry, PanelColor);

            var icon = Node(engine, entry, "Icon");
            Place(icon, new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(32f, 32f), new Vector2(0f, 0.5f));
            Image(icon, CropType.All[type].Color, ImageShape.Circle).Icon = CropType.All[type].Model;

            var labelObject = Node(engine, entry, "Count");
            Place(labelObject, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(120f, 32f), new Vector2(0f, 0.5f));
            var label = Label(labelObject, "0/" + total, 22f, TextAlignment.Left);
            var pop = labelObject.AddComponent<Animator>();
            pop.AddTriggerClip(AnimationClip.Pop());
            var counter = engine.CreateObject(CropType.Name(type) + " tally", tally).AddComponent<CropTypeCounter>();
            counter.Type = type;
            counter.FieldTotal = total;
            counter.Text = label;
            counter.Animator = pop;
            counters.Add(counter);
            row++;
        }
        return counters;
    }

    /// <summary>Top right: the coin balance.</summary>
    /// <returns>The coin icon, where the coins of a sale fly to, and the counter.</returns>
    private static (SceneObject Icon, CoinCounter Counter) BuildCoins(Engine engine, SceneObject screen)
    {
        var frame = Node(engine, screen, "Coins");
        // Wide enough for the largest balance a save can hold (ten digits).
        Place(frame, new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(234f, 44f));
        Image(frame, PanelColor);
        var icon = Node(engine, frame, "Coin Icon");
        Place(icon, new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(34f, 34f), new Vector2(0f, 0.5f));
        Image(icon, CoinGold, ImageShape.Circle).Icon = "coin";
        var label = Node(engine, frame, "Coin Count");
        Place(label, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(180f, 36f), new Vector2(1f, 0.5f));
        Label(label, "0", 30f, TextAlignment.Right);
        label.AddComponent<Animator>().AddTriggerClip(AnimationClip.Pop());
        var counter = label.AddComponent<CoinCounter>();
        icon.AddComponent<Animator>().AddTriggerClip(AnimationClip.Pop(0.16f, 0.35f));
        return (icon, counter);
    }

    /// <summary>Over the in-game screen: the pooled "+N" floaters and flying coins of a sale.</summary>
    private static void BuildSaleFloaters(Engine engine, SceneObject screen, Canvas canvas, SceneObject coinIcon)
    {
        var holder = Stretched(engine, screen, "Sale Floaters");
        var floaters = holder.AddComponent<SaleFloaters>();
        floaters.Canvas = canvas;
        floaters.CoinTarget = coinIcon.GetComponent<RectTransform>();
        floaters.CoinTargetPop = coinIcon.GetComponent<Animator>();
        for (int i = 0; i < 24; i++)
        {
            var coin = Node(engine, holder, "Flying Coin");
            floaters.Coins.Add(Place(coin, Vector2.Zero, Vector2.Zero, new Vector2(30f, 30f), new Vector2(0.5f, 0.5f)));
            Image(coin, CoinGold, ImageShape.Circle).Icon = "coin";
        }
        for (int i = 0; i < 16; i++)
        {
            var floater = Node(engine, holder, "Sale Floater");
            Place(floater, Vector2.Zero, Vector2.Zero, new Vector2(160f, 44f), new Vector2(0.5f, 0.5f));
            floaters.Floaters.Add(Label(floater, "", 36f, color: Color.FromBytes(255, 220, 70)));
        }
    }

    /// <summary>Under the coins: settings, pause and map.</summary>
    private static Settings.SettingsButtonSwitch BuildTopButtons(Engine engine, SceneObject screen, MenuManager menus)
    {
        var row = Node(engine, screen, "Menu Buttons");
        Place(row, new Vector2(1f, 1f), new Vector2(-14f, -66f), new Vector2(190f, 56f));
        Button(engine, row, "Map Button", "", new Vector2(1f, 0.5f), new Vector2(0f, 0f), new Vector2(56f, 56f), menus.MapMenu, ButtonBlue, "map");
        Button(engine, row, "Pause Button", "", new Vector2(1f, 0.5f), new Vector2(-66f, 0f), new Vector2(56f, 56f), menus.PauseGame, ButtonBlue, "pause");
        return SettingsPanelBuilder.SettingsButton(Button(engine, row, "Settings Button", "", new Vector2(1f, 0.5f), new Vector2(-132f, 0f), new Vector2(56f, 56f), null, ButtonBlue, "gear"));
    }

    /// <summary>
    /// Bottom right: the sell-more offer. Child 0 is its ad badge and child 1 the countdown frame, whose label
    /// must be the first label below the offer; the offer's own text comes after them.
    /// </summary>
    private static void BuildSellMore(Engine engine, SceneObject screen)
    {
        var o = Node(engine, screen, "Sell More");
        Place(o, new Vector2(1f, 0f), new Vector2(-14f, 14f), new Vector2(190f, 76f));
        Image(o, Color.FromBytes(80, 190, 90), raycast: true);
        var offer = o.AddComponent<SellMoreOffer>();
        o.AddComponent<RewardOffer>().For(SellMoreOffer.Placement, offer.OnComplete);
        o.AddComponent<Button>().AddClickHandler(offer.SellMoreButton);

        var badge = Node(engine, o, "Ad Badge");
        Place(badge, new Vector2(0f, 0f), new Vector2(8f, 8f), new Vector2(52f, 36f), new Vector2(0f, 0f));
        Image(badge, Color.FromBytes(230, 70, 60)).Icon = "video";

        var frame = Node(engine, o, "Countdown Frame");
        Place(frame, new Vector2(1f, 0f), new Vector2(-8f, 8f), new Vector2(110f, 36f), new Vector2(1f, 0f));
        Image(frame, new Color(0f, 0f, 0f, 0.35f));
        var countdown = Node(engine, frame, "Countdown");
        countdown.GetComponent<RectTransform>()!.Stretch();
        Label(countdown, "", 26f);

        var text = Node(engine, o, "Offer Text");
        Place(text, new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(180f, 30f));
        Label(text, "Crops +1 coin", 22f);
    }

    private static SceneObject BuildBanner(Engine engine, SceneObject screen, string name, string text, Color color, float y = 0.62f)
    {
        var banner = Node(engine, screen, name, active: false);
        Place(banner, new Vector2(0.5f, y), Vector2.Zero, new Vector2(700f, 64f), new Vector2(0.5f, 0.5f));
        Image(banner, color.WithAlpha(0.92f));
        var label = Node(engine, banner, "Text");
        label.GetComponent<RectTransform>()!.Stretch(6f);
        Label(label, text, 32f);
        banner.AddComponent<Animator>().DefaultClip = AnimationClip.Pop(0.4f, 0.15f);
        return banner;
    }

    /// <summary>The stick lives on a canvas of plain pixels, so its positions are screen pixels from the bottom-left.
    /// Its ring stays where the drag began; the knob moves inside it, so the stick shows where it points.</summary>
    private static FloatingStick BuildStick(Engine engine)
    {
        var stickCanvas = engine.CreateObject("Stick Canvas");
        stickCanvas.AddComponent<Canvas>().SortOrder = 0;
        var ring = engine.CreateObject(FloatingStick.RingName, stickCanvas);
        var ringRect = ring.AddComponent<RectTransform>();
        ringRect.Anchor(Vector2.Zero);
        ringRect.SizeDelta = new Vector2(150f, 150f);
        var ringImage = ring.AddComponent<Image>();
        ringImage.Shape = ImageShape.Ring;
        ringImage.Icon = "stickRing";
        ringImage.RaycastTarget = false;
        var knob = engine.CreateObject("Stick", stickCanvas);
        var rt = knob.AddComponent<RectTransform>();
        rt.Anchor(Vector2.Zero);
        rt.SizeDelta = new Vector2(66f, 66f);
        var image = knob.AddComponent<Image>();
        image.Shape = ImageShape.Circle;
        image.Icon = "stickKnob";
        var stick = knob.AddComponent<FloatingStick>();
        stick.Ring = ringImage;
        return stick;
    }
}
