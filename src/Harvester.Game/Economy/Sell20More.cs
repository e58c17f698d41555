using Harvester.Game.Ads;
using Harvester.Game.Flow;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Economy;

/// <summary>The sell-more offer: a rewarded video raises the crop value to 4 for five minutes.</summary>
public sealed class Sell20More : Component
{
    public const string Placement = Placements.Coin;
    public const float BonusSeconds = 300f;

    public float timer;
    public Button? button;
    public TextLabel? timerText;
    public SceneObject? adImage;
    public SceneObject? textFrame;

    // The countdown is written only when its whole seconds change, so steady frames allocate nothing.
    private int shownSeconds = -1;

    protected override void FirstFrame()
    {
        button = GetComponent<Button>();
        timerText = SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true);
        adImage = SceneObject.ChildCount > 0 ? SceneObject.GetChild(0) : null;
        textFrame = SceneObject.ChildCount > 1 ? SceneObject.GetChild(1) : null;
        if (timerText is not null)
        {
            timerText.Text = "";
            timerText.IsEnabled = false;
        }
        textFrame?.SetActive(false);
    }

    protected override void Frame()
    {
        if (timer > 0f)
        {
            timer -= Engine.Time.DeltaTime;
            if (timerText is { IsEnabled: false })
            {
                timerText.IsEnabled = true;
                Engine.Level.CropValue = 4;
            }
            if (button is { Interactable: true })
            {
                button.Interactable = false;
                textFrame?.SetActive(true);
                adImage?.SetActive(false);
            }
            int seconds = (int)MathF.Floor(timer);
            if (timerText is not null && seconds != shownSeconds)
            {
                shownSeconds = seconds;
                timerText.Text = Countdown.MinutesSeconds(timer);
            }
        }
        else
        {
            if (timerText is { IsEnabled: true })
            {
                Engine.Level.CropValue = 3;
                timerText.Text = "";
                timerText.IsEnabled = false;
                shownSeconds = -1;
            }
            if (button is { Interactable: false })
            {
                button.Interactable = true;
                textFrame?.SetActive(false);
                adImage?.SetActive(true);
            }
        }
    }

    /// <summary>The button's press: asks for a rewarded video, when there is an ad manager.</summary>
    public void SellMoreButton() => FindFirst<AdsManager>()?.ShowRewarded(Placement);

    /// <summary>The outcome of the video: a reward starts the bonus; a failure changes nothing.</summary>
    public void OnComplete(bool success)
    {
        if (!success) return;
        timer = BonusSeconds;
        Engine.Level.CropValue = 4;
    }
}
