using System.Globalization;
using Harvester.Platform.Animation;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Harvest;

/// <summary>
/// "harvested/total" for one crop type in this level. It counts crops taken into storage and ignores
/// the drop when they are sold; the level's progress is the sum of these counts. It must see every
/// frame to see every rise, so it sits on an object that stays active whichever screen is shown.
/// </summary>
public sealed class CarrotCountTextHandler : Component
{
    public int cropType;
    /// <summary>How many crops of this type the level's field grows.</summary>
    public int fieldTotal;
    public int totalCount;
    public int cumulativeCount;
    public TextLabel? text;
    public Animator? animator;

    private int shownCount = -1;

    /// <summary>The label and its animator are those of the same object unless the scene gives others.</summary>
    protected override void Created()
    {
        text ??= GetComponent<TextLabel>();
        animator ??= GetComponent<Animator>();
    }

    protected override void Frame()
    {
        if (!CropType.IsKnown(cropType)) return;
        int c = Engine.CropBin.CountOf(CropType.All[cropType].Counter);
        if (c != totalCount)
        {
            cumulativeCount += Math.Clamp(c - totalCount, 0, 999999999);
            totalCount = c;
            animator?.SetTrigger("Pop");
        }
        // The text is rebuilt only when the count changes, so a steady frame allocates nothing.
        if (text is not null && shownCount != cumulativeCount)
        {
            shownCount = cumulativeCount;
            text.Text = string.Concat(cumulativeCount.ToString(CultureInfo.InvariantCulture), "/", fieldTotal.ToString(CultureInfo.InvariantCulture));
        }
    }
}
