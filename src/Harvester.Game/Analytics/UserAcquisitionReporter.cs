using System.Collections;
using Harvester.Game.Saving;
using Harvester.Game.State;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Analytics;

/// <summary>
/// Copied by the analytics manager at its first frame and kept for the whole run. It reports the install
/// campaign to analytics whenever it changes and works out the user-acquisition type; until the type is
/// known (the attribution answer may come late, or never) it looks again every 5 seconds of game time.
/// </summary>
public sealed class UserAcquisitionReporter : Component
{
    /// <summary>This is the engine's one live copy (a later copy is on its way out).</summary>
    private bool IsLiveCopy => Engine.LiveCopies.IsLive(this);

    public const string NotAvailable = "NOT AVAILABLE";
    public const string UaDebugPrefix = "UA Debug_";
    public const float CheckSeconds = 5f;

    public bool IsAcquisitionReported;

    /// <summary>The campaign text last reported.</summary>
    public string SendString = "";

    private readonly WaitSeconds checkWait = new(CheckSeconds);

    protected override void Created()
    {
        Engine.LiveCopies.KeepOnlyOne(this);
        Engine.Session.IsMafUser = false;
    }

    protected override void Destroyed()
    {
        Engine.LiveCopies.Release(this);
    }

    protected override void FirstFrame()
    {
        if (!IsLiveCopy) return;
        ArrangeUserAcquisitionType();
        StartRoutine(ContinuouslyCheckUA());
    }

    public void ArrangeUserAcquisitionType()
    {
        var prefs = Engine.Prefs;
        string userType = prefs.GetString(SavedKeys.MafUserType, "") ?? "";
        string campaign = prefs.GetString(SavedKeys.UaDebug, NotAvailable) ?? "";
        if (campaign != SendString)
        {
            SendString = campaign;
            Engine.Game.Reports.SendAnalyticsInfoEvent(UaDebugPrefix + campaign);
        }
        if (prefs.HasKey(SavedKeys.MafUserType)) IsAcquisitionReported = true;
        if (userType == CampaignName.RewardUserType) Engine.Session.IsMafUser = true;
    }

    public IEnumerator ContinuouslyCheckUA()
    {
        while (!IsAcquisitionReported)
        {
            yield return checkWait;
            ArrangeUserAcquisitionType();
        }
    }
}
