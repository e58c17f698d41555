/*
 * Fills the start-up scene with a camera and a handful of root objects, each given the component
 * that does its work. Build runs once from top to bottom; the two private methods only make
 * templates for it and return them. The templates hang inactive under the analytics object, and
 * its manager receives them in a single call.
 */
using System.Numerics;
using Harvester.Game.Ads;
using Harvester.Game.Analytics;
using Harvester.Game.Flow;
using Harvester.Game.State;
using Harvester.Platform;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using static Harvester.Game.Common.UiPalette;
using static Harvester.Game.Content.UiParts;

namespace Harvester.Game.Content;

/// <summary>
/// Build index 1: holds the objects that live for the whole run, with the templates they copy into every
/// scene (kept inactive under them), and forwards to the saved level.
/// </summary>
internal static class StartupScene
{
    public static void Build(Engine engine)
    {
        SceneParts.Camera(engine, new Vector3(0f, 0f, -10f), Vector3.Zero, Palette.SplashBackground);
        engine.CreateObject("SdkInit").AddComponent<ServiceStartup>();
        engine.CreateObject("AdsManager").AddComponent<AdsManager>();
        engine.CreateObject("RichEventsManager").AddComponent<AdRevenueReporter>();

        var analyticsObject = engine.CreateObject("Analytics");
        var analytics = analyticsObject.AddComponent<AnalyticsEventsManager>();
        // The arguments are evaluated first, left to right, so the three templates already exist
        // as children of the analytics object when the manager gets them.
        analytics.Templates(WaitCanvasTemplate(engine, analyticsObject), ConnectivityGateBuilder.Template(engine, analyticsObject),
            UserAcquisitionTemplate(engine, analyticsObject));

        var settings = engine.Game.Settings;
        var attribution = engine.CreateObject("ConversionDataListener").AddComponent<ConversionDataListener>();
        // These values are set after AddComponent has returned, so the listener cannot read them
        // while it is being added.
        attribution.DevKey = settings.AttributionDevKey;
        attribution.AppID = settings.AttributionAppId;
        attribution.IsDebug = true;
        attribution.ListenForConversionData = true;
    }

    private static SceneObject UserAcquisitionTemplate(Engine engine, SceneObject parent)
    {
        var template = engine.CreateObject("UserAcquisitionHandler", parent, active: false);
        template.AddComponent<UserAcquisitionReporter>();
        return template;
    }

    /// <summary>The wait canvas; its first child is the loading screen, hidden until a level advance shows it.</summary>
    private static SceneObject WaitCanvasTemplate(Engine engine, SceneObject parent)
    {
        var canvasObject = engine.CreateObject("Wait Canvas", parent, active: false);
        var canvas = canvasObject.AddComponent<Canvas>();
        // The same reference height as the HUD, so sizes given here are in the HUD's canvas units.
        canvas.ReferenceHeight = HudBuilder.ReferenceHeight;
        canvas.SortOrder = 100;
        canvasObject.AddComponent<LoadingCanvas>();

        // Created before anything else under the canvas, which makes it the first child. It has
        // its own inactive flag, so activating the canvas alone leaves it hidden.
        var loading = Stretched(engine, canvasObject, "Loading Screen", active: false);
        Image(loading, Palette.SplashBackground, ImageShape.Rectangle, raycast: true);
        var label = Node(engine, loading, "Loading");
        Place(label, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 90f));
        Label(label, "Loading...", 56f);
        return canvasObject;
    }
}
