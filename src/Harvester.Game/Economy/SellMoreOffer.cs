using Harvester.Game.Ads;
using Harvester.Game.State;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Economy;

/// <summary>The sell-more offer: a rewarded video raises the crop value to 4 for five minutes.</summary>
public sealed class SellMoreOffer : Component
{
    public const string Placement = Placements.Coin;
    public const float BonusSeconds = 300f;

    public float Timer;
    public Button? Button;
    public TextLabel? TimerText;
    public SceneObject? AdImage;
    public SceneObject? TextFrame;

    // The countdown is written into the label's own characters, and only when its whole seconds change.
    private int shownSeconds = -1;

    /// <summary>The start-up scene's ad gateway, which outlives every level.</summary>
    private IAdGateway ads = null!;

    protected override void Created() => ads = Engine.Game.Ads;

    protected override void FirstFrame()
    {
        Button = GetComponent<Button>();
        TimerText = SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true);
        AdImage = SceneObject.ChildCount > 0 ? SceneObject.GetChild(0) : null;
        TextFrame = SceneObject.ChildCount > 1 ? SceneObject.GetChild(1) : null;
        if (TimerText is not null)
        {
            TimerText.Text = "";
            TimerText.ReserveText(Countdown.MaxLength);
            TimerText.IsEnabled = false;
        }
        TextFrame?.SetActive(false);
    }

    protected override void Frame()
    {
        if (Timer > 0f)
        {
            Timer -= Engine.Time.DeltaTime;
            if (TimerText is { IsEnabled: false })
            {
                TimerText.IsEnabled = true;
                Engine.Level.CropValue = 4;
            }
            if (Button is { Interactable: true })
            {
                Button.Interactable = false;
                TextFrame?.SetActive(true);
                AdImage?.SetActive(false);
            }
            int seconds = (int)MathF.Floor(Timer);
            if (TimerText is not null && seconds != shownSeconds)
            {
                shownSeconds = seconds;
                TimerText.SetText(Countdown.MinutesSeconds(stackalloc char[Countdown.MaxLength], Timer));
            }
        }
        else
        {
            if (TimerText is { IsEnabled: true })
            {
                Engine.Level.CropValue = 3;
                TimerText.Text = "";
                TimerText.IsEnabled = false;
                shownSeconds = -1;
            }
            if (Button is { Interactable: false })
            {
                Button.Interactable = true;
                TextFrame?.SetActive(false);
                AdImage?.SetActive(true);
            }
        }
    }

    /// <summary>The button's press: asks for a rewarded video.</summary>
    public void SellMoreButton() => ads.ShowRewarded(Placement);

    /// <summary>The outcome of the video: a reward starts the bonus; a failure changes nothing.</summary>
    public void OnComplete(bool success)
    {
        if (!success) return;
        Timer = BonusSeconds;
        Engine.Level.CropValue = 4;
    }
}
