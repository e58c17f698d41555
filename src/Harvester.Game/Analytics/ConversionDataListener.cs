using Harvester.Game.Saving;
using Harvester.Game.State;
using Harvester.Platform.Scenes;
using Harvester.Platform.Services;

namespace Harvester.Game.Analytics;

/// <summary>
/// Made in the start-up scene and kept for the whole run. It starts the first attribution service and
/// keeps the install campaign it reports: the whole name and the user type and requirement read from it.
/// </summary>
public sealed class ConversionDataListener : Component, IConversionDataReceiver
{
    /// <summary>This is the engine's one live copy (a later copy is on its way out).</summary>
    private bool IsLiveCopy => Engine.LiveCopies.IsLive(this);

    public const string CampaignMember = "campaign";

    /// <summary>The service's developer key; the scene sets it from the game's settings.</summary>
    public string DevKey = "";
    public string AppID = "";
    public bool IsDebug;
    public bool ListenForConversionData;

    private IFirstAttributionService Service => Engine.Services.FirstAttribution;

    protected override void Created()
    {
        if (!Engine.LiveCopies.KeepOnlyOne(this)) return;
    }

    protected override void Destroyed()
    {
        Engine.LiveCopies.Release(this);
    }

    protected override void FirstFrame()
    {
        if (!IsLiveCopy) return;
        InitSDK();
        StartSDK();
    }

    /// <summary>Starts the service without beginning tracking.</summary>
    public void InitSDK()
    {
        if (DevKey.Length == 0) Engine.Log.Warning("The first attribution service has no developer key; set AttributionDevKey for this build.");
        Service.SetDebugLogging(IsDebug);
        Service.Start(DevKey, AppID, ListenForConversionData ? this : null);
    }

    public void StartSDK() => Service.StartTracking();

    public void OnConversionDataSuccess(string conversionData)
    {
        Service.Log("onConversionDataSuccess", conversionData);
        var data = Service.ParseCallbackData(conversionData);
        if (data is null || !data.TryGetValue(CampaignMember, out var value) || value is not string campaign) return;
        Service.Log("onConversionDataSuccess", campaign);

        var prefs = Engine.Prefs;
        prefs.SetString(SavedKeys.UaDebug, campaign);
        if (CampaignName.Parse(campaign) is not { } name) return;
        prefs.SetString(SavedKeys.MafUserType, name.UserType);
        if (name.Requirement is not null) prefs.SetString(SavedKeys.MafRequirement, name.Requirement);
    }

    public void OnConversionDataFail(string error) => Service.Log("onConversionDataFail", error);

    public void OnAppOpenAttribution(string attributionData) => Service.Log("onAppOpenAttribution", attributionData);

    public void OnAppOpenAttributionFailure(string error) => Service.Log("onAppOpenAttributionFailure", error);
}
