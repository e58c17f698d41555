using System.Numerics;
using Harvester.Game.State;
using Harvester.Platform.Diagnostics;

namespace Harvester.Game.Autoplay;

// What the bot does in each task, one frame at a time.
public sealed partial class AutoplayBot
{
    /// <summary>Seconds a player takes to look at a freshly opened screen before tapping.</summary>
    public const float LookTime = 0.6f;

    /// <summary>Seconds in a zone without its effect (a sale, the map) before trying again.</summary>
    public const float ZoneTimeout = 1.5f;

    private const string MousePosition = "<Mouse>/position";
    private const string MouseButton = "<Mouse>/leftButton";

    private readonly ProgressWatch watch = new();
    private readonly UpgradeShop shop = new();
    private readonly DropSpotter drops = new();
    private float fetchTime;
    private Vector2? fetching;
    private bool localOpened;
    private bool localShut;

    /// <summary>Drops within this distance of the harvester are worth a short drive.</summary>
    public const float DropSpotRadius = 7f;

    /// <summary>Seconds spent driving to one drop before giving it up.</summary>
    public const float DropFetchSeconds = 6f;
    private float taskTime;
    private float tapCooldown;
    private Vector2? detour;
    private float detourTime;
    private bool lanesDriven;
    private bool fieldEmpty;
    private bool promptTapped;
    private Vector2? finishStop;

    // The bot plays every benchmark: its lines are formatted into this buffer, not into strings.
    private readonly LineBuffer logLine = new();
    private static readonly string[] TaskNames = Enum.GetNames<BotTask>();

    private static string NameOf(BotTask task) => (uint)task < (uint)TaskNames.Length ? TaskNames[(int)task] : task.ToString();

    private void Switch(BotTask task)
    {
        if (task != Task) Engine.Log.Info(logLine, $"Autoplay: {NameOf(Task)} -> {NameOf(task)}.");
        Task = task;
        taskTime = 0f;
        if (task != BotTask.PickLevel) finishStop = null;
        detour = null;
        watch.Reset();
    }

    private void RunTask(LevelView level)
    {
        tapCooldown -= Engine.Time.FrameDeltaTime;
        if (tapCooldown <= 0f && AnswerOffers()) return;
        if (Task is BotTask.ToStation or BotTask.Shopping && level.ShopIsOpen)
        {
            if (Task == BotTask.ToStation) Switch(BotTask.Shopping);
        }
        else if (Task is not (BotTask.Settle or BotTask.PickLevel) && OtherScreenShown(level)) return;
        switch (Task)
        {
            case BotTask.Settle: Settle(level); break;
            case BotTask.Sweep: Sweep(level); break;
            case BotTask.ToMarket: ToMarket(level); break;
            case BotTask.ToLocalMarket: ToLocalMarket(level); break;
            case BotTask.Selling: Selling(level); break;
            case BotTask.ToStation: ToStation(level); break;
            case BotTask.Shopping: Shopping(level); break;
            case BotTask.ToFinish: ToFinish(level); break;
            case BotTask.PickLevel: PickLevel(level); break;
            default: pilot.Stop(); break;
        }
    }

    /// <summary>A screen other than the game covers it (pause, settings, the shop, the map out of turn): close it.</summary>
    private bool OtherScreenShown(LevelView level)
    {
        var menus = level.Menus;
        if (menus is null || menus.CurrentState == MenuScreen.InGame) return false;
        if (Task == BotTask.ToFinish && level.MapIsOpen) return false;
        pilot.Stop();
        if (tapCooldown <= 0f)
        {
            tapCooldown = LookTime;
            int shown = (int)menus.CurrentState;
            if (ScreenButtons.LeaveScreen(menus)) Engine.Log.Info(logLine, $"Autoplay: closed screen {shown}.");
        }
        return true;
    }

    /// <summary>Answers an offer over the game: a power-up panel (free take, else close), the local market's free opening.</summary>
    private bool AnswerOffers()
    {
        if (OfferButtons.AnswerPowerUpOffer(Engine, videos?.TakesPickupVideo == true, out bool video) is string tapped)
        {
            tapCooldown = LookTime;
            if (video) videos!.Asked();
            Engine.Log.Info(logLine, $"Autoplay: power-up offer answered with {tapped}.");
            return true;
        }
        if (OfferButtons.TakeFreeLocalMarket(Engine))
        {
            localOpened = true;
            tapCooldown = LookTime;
            Engine.Log.Info("Autoplay: took the local market's free opening.");
            return true;
        }
        return false;
    }

    /// <summary>
    /// Drives to a power-up drop close by, once each; true while doing so. A drop once chosen is kept until reached
    /// or given up, even if the way to it (round a tree) leads out of the spotting radius for a moment: choosing
    /// afresh each frame flipped between the drop and the sweep at that radius, and the harvester stood still.
    /// </summary>
    private bool FetchDrop(LevelView level)
    {
        var at = level.Position;
        if (fetching is Vector2 chosen && drops.Nearest(Engine, chosen, 1f) is null) fetching = null; // taken, or gone
        if (fetching is null)
        {
            fetchTime = 0f;
            fetching = drops.Nearest(Engine, at, DropSpotRadius);
            if (fetching is null) return false;
        }
        var drop = fetching.Value;
        fetchTime += Engine.Time.FrameDeltaTime;
        if (Pilot.Reached(at, drop) || fetchTime > DropFetchSeconds)
        {
            drops.Visit(drop, 1f);
            fetching = null;
            fetchTime = 0f;
            return false;
        }
        Drive(level, drop);
        return true;
    }

    private void Settle(LevelView level)
    {
        pilot.Stop();
        if (ScreenButtons.LoadingScreenShown(Engine) || taskTime < LookTime) return;
        var prompt = ScreenButtons.StartPrompt(Engine);
        if (prompt is not null && !promptTapped)
        {
            // The first-launch prompt goes with the first touch: tap where the stick rests.
            promptTapped = true;
            input.Set(MousePosition, new Vector2(Engine.Screen.Width * 0.5f, Engine.Screen.Height / 6f), 2);
            input.Tap(MouseButton);
            return;
        }
        var finish = level.Finish;
        float highest = float.PositiveInfinity;
        if (finish is Zone f && f.Centre.Y > level.Field.MaxZ)
        {
            // Lane ends stay short of the finish zone, or the blades would open the map.
            highest = f.Centre.Y - f.Half.Y - level.Reach.BladeAhead - 0.3f;
        }
        if (level.Market is null) Engine.Log.Warning("Autoplay: this level has no market; the bot cannot sell here.");
        var route = RoutePlanner.Plan(level.Field, level.Reach, level.Position, highestZ: highest);
        sweep = new FieldSweep(level, route);
        drops.Forget();
        fetching = null;
        localOpened = false;
        localShut = false;
        lanesDriven = false;
        fieldEmpty = false;
        Engine.Log.Info(logLine, $"Autoplay: level {level.Level}, {level.CropCount} crops in {route.LaneXs.Length} lanes {route.Spacing:0.00} apart.");
        Switch(BotTask.Sweep);
    }

    private void Sweep(LevelView level)
    {
        var s = sweep!;
        if (level.IsComplete && !Engine.Level.IsSelling)
        {
            Switch(BotTask.ToFinish);
            return;
        }
        if (Engine.Level.IsSelling)
        {
            pilot.Stop(); // a sale takes nothing in: wait for it
            return;
        }
        bool canSell = level.Market is not null;
        if (level.IsFull && canSell)
        {
            s.LeaveAt(level.Position);
            Switch(LocalMarketNearer(level) ? BotTask.ToLocalMarket : BotTask.ToMarket);
            return;
        }
        if (s.RouteDone && !lanesDriven)
        {
            lanesDriven = true;
            Engine.Log.Info(logLine, $"Autoplay: lanes driven, {level.CountLeft()} crops left in the field.");
            if (level.Stored > 0 && canSell)
            {
                Switch(BotTask.ToMarket);
                return;
            }
        }
        if (FetchDrop(level)) return;
        if (tapCooldown <= 0f && videos?.TapOnScreenOffer(Engine) is string offer)
        {
            tapCooldown = LookTime;
            Engine.Log.Info(logLine, $"Autoplay: watching a video for {offer}.");
            return;
        }
        float now = (float)Engine.Time.Elapsed;
        var step = s.Next(level.Position, now, Engine.Time.FrameDeltaTime, out var target);
        switch (step)
        {
            case SweepStep.Drive:
                if (Drive(level, target)) s.SkipTarget(now);
                break;
            case SweepStep.Done when level.Stored > 0 && canSell:
                Switch(BotTask.ToMarket);
                break;
            case SweepStep.Done:
                pilot.Stop();
                if (!fieldEmpty) Engine.Log.Warning("Autoplay: nothing is left to take, yet the level is not complete.");
                fieldEmpty = true;
                break;
            default:
                pilot.Stop();
                break;
        }
    }

    private void ToMarket(LevelView level)
    {
        if (Engine.Level.IsSelling)
        {
            Switch(BotTask.Selling);
            return;
        }
        var market = level.Market!.Value;
        if (level.Stored == 0)
        {
            Switch(BotTask.Sweep);
            return;
        }
        if (detour is null && market.Contains(level.Position, 0.5f) && taskTime > ZoneTimeout)
        {
            // In the zone and no sale: a sale starts only on entering, so leave and come back in.
            detour = market.Centre + new Vector2(0f, market.Half.Y + 4f);
            detourTime = 0f;
            taskTime = 0f;
        }
        Drive(level, market.Centre);
    }

    /// <summary>Whether the local market is worth the trip: nearer than the grand market, and not found shut this level.</summary>
    private bool LocalMarketNearer(LevelView level)
    {
        if (level.LocalMarket is not Zone local || localShut) return false;
        if (level.Market is not Zone grand) return true;
        var at = level.Position;
        return Vector2.Distance(at, local.Centre) < Vector2.Distance(at, grand.Centre);
    }

    private void ToLocalMarket(LevelView level)
    {
        if (Engine.Level.IsSelling)
        {
            Switch(BotTask.Selling);
            return;
        }
        if (level.Stored == 0)
        {
            Switch(BotTask.Sweep);
            return;
        }
        var local = level.LocalMarket!.Value;
        if (local.Contains(level.Position, 0.5f))
        {
            pilot.Stop();
            // Opened, it sells while its menu shows; shut (no free opening left, or cooling down), the grand market it is.
            if (taskTime > 2f * ZoneTimeout + LookTime)
            {
                if (!localOpened) localShut = true;
                Engine.Log.Info("Autoplay: the local market did not sell; on to the grand market.");
                Switch(level.Market is null ? BotTask.Sweep : BotTask.ToMarket);
            }
            return;
        }
        taskTime = 0f;
        Drive(level, local.Centre);
    }

    private void Selling(LevelView level)
    {
        pilot.Stop();
        if (Engine.Level.IsSelling) return;
        if (level.Station is not null && shop.WorthVisiting(Engine.Wallet.Balance)) Switch(BotTask.ToStation);
        else Switch(level.IsComplete ? BotTask.ToFinish : BotTask.Sweep);
    }

    private void ToStation(LevelView level)
    {
        var station = level.Station!.Value;
        if (station.Contains(level.Position, 0.5f) && taskTime > ZoneTimeout && detour is null)
        {
            // In the zone and no shop (its cooldown after the last visit): step out and come back in.
            detour = station.Centre + new Vector2(0f, -(station.Half.Y + 4f));
            detourTime = 0f;
            taskTime = 0f;
        }
        if (taskTime > 30f)
        {
            Engine.Log.Warning("Autoplay: the upgrade station could not be reached; back to the field.");
            Switch(level.IsComplete ? BotTask.ToFinish : BotTask.Sweep);
            return;
        }
        Drive(level, station.Centre);
    }

    private void Shopping(LevelView level)
    {
        pilot.Stop();
        if (!level.ShopIsOpen)
        {
            Switch(level.IsComplete ? BotTask.ToFinish : BotTask.Sweep);
            return;
        }
        // Each purchase plays its animation; the next tap waits for it, as a player watches it end.
        if (taskTime < LookTime || tapCooldown > 0f || Engine.Level.IsUpgrading) return;
        tapCooldown = LookTime;
        if (shop.BuyCheapest(level.Menus!, out var bought, out long price))
        {
            Engine.Log.Info(logLine, $"Autoplay: bought {bought} for {price} coins.");
            return;
        }
        if (videos?.TapFreeUpgrade(level.Menus!) is string line)
        {
            Engine.Log.Info(logLine, $"Autoplay: watching a video for a free level of {line}.");
            return;
        }
        if (ScreenButtons.LeaveScreen(level.Menus!)) Engine.Log.Info("Autoplay: left the upgrade shop.");
    }

    private void ToFinish(LevelView level)
    {
        var at = level.Position;
        if (level.Finish is not Zone finish)
        {
            pilot.Stop();
            OpenMapByButton(level);
            return;
        }
        // Stop with the blades in the middle of the zone: they open the map, and leaving with them closes it.
        if (finishStop is null)
        {
            var toward = Pilot.StickToward(at, finish.Centre);
            finishStop = finish.Centre - toward * level.Reach.BladeCentre;
        }
        var stop = finishStop.Value;
        if (!Pilot.Reached(at, stop))
        {
            Drive(level, stop);
            taskTime = 0f;
            return;
        }
        pilot.Stop();
        if (level.MapIsOpen) Switch(BotTask.PickLevel);
        else if (taskTime > ZoneTimeout) OpenMapByButton(level);
    }

    /// <summary>The finish zone did not open the map: use the map button as a player would.</summary>
    private void OpenMapByButton(LevelView level)
    {
        if (level.Menus is null || tapCooldown > 0f) return;
        tapCooldown = LookTime;
        if (ScreenButtons.Tap(level.Menus, MenuScreen.InGame, ScreenButtons.MapButton))
        {
            Engine.Log.Info("Autoplay: opened the map with its button.");
        }
    }

    private void PickLevel(LevelView level)
    {
        pilot.Stop();
        if (!level.MapIsOpen)
        {
            Switch(BotTask.ToFinish);
            return;
        }
        // Let the map settle and the last crops land (crops in flight at the advance are not paid).
        if (taskTime < LookTime || Engine.Level.CropsInFlight > 0 || Engine.Level.IsSelling || tapCooldown > 0f) return;
        tapCooldown = 1f;
        if (level.Menus is not null && ScreenButtons.CloseResults(level.Menus)) Engine.Log.Info("Autoplay: pressed Next on the level's results.");
        if (level.Menus is not null && ScreenButtons.CollectBonus(level.Menus) is > 0 and int bonus)
        {
            BonusCollected += bonus;
            Engine.Log.Info(logLine, $"Autoplay: collected the level bonus of {bonus} coins.");
            return;
        }
        int next = ScreenButtons.NextLevel(level.Level);
        if (!ScreenButtons.TapLevel(Engine, next))
        {
            Engine.Log.Warning(logLine, $"Autoplay: the map's level {next} cannot be tapped; trying again.");
            return;
        }
        advancing = true;
        RecordAdvance(level, next);
    }

    /// <summary>
    /// Steers toward <paramref name="target"/> (or the detour in force); true when the harvester has made no
    /// progress for a while, after which a detour in a random direction is tried.
    /// </summary>
    private bool Drive(LevelView level, Vector2 target)
    {
        var at = level.Position;
        float dt = Engine.Time.FrameDeltaTime;
        if (detour is Vector2 d)
        {
            detourTime += dt;
            if (Pilot.Reached(at, d) || detourTime > 2f) detour = null;
            else
            {
                pilot.Steer(at, d);
                return false;
            }
        }
        if (Pilot.Reached(at, target))
        {
            pilot.Stop();
            return false;
        }
        // Round a tree, a fence or a building in the way, as a player steers round what they see ahead.
        var aim = target;
        if (level.Solids?.Detour(at, target, Harvester.Game.Vehicle.VehicleController.FootprintRadius + 0.4f, out var via) == true) aim = via;
        pilot.Steer(at, aim);
        if (!Engine.Level.IsControllable || !watch.IsStuck(target, Vector2.Distance(at, target), dt)) return false;
        watch.Reset();
        float angle = random.Range(0f, MathF.Tau);
        detour = at + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 6f;
        detourTime = 0f;
        Engine.Log.Info(logLine, $"Autoplay: no progress toward ({target.X:0.0}, {target.Y:0.0}); trying a detour.");
        return true;
    }
}
