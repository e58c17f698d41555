using Harvester.Game.State;
using Harvester.Platform.Animation;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Harvest;

/// <summary>
/// "harvested/total" for one crop type in this level. It counts crops taken into storage and ignores
/// the drop when they are sold; the level's progress is the sum of these counts. It must see every
/// frame to see every rise, so it sits on an object that stays active whichever screen is shown.
/// </summary>
public sealed class CropTypeCounter : Component
{
    /// <summary>The row of <see cref="CropType"/> this label counts; another number writes nothing.</summary>
    public int Type;
    /// <summary>How many crops of this type the level's field grows.</summary>
    public int FieldTotal;
    public int HarvestedCount;
    public int CumulativeCount;
    public TextLabel? Text;
    public Animator? Animator;

    private int shownCount = -1;

    /// <summary>The label and its animator are those of the same object unless the scene gives others.</summary>
    protected override void Created()
    {
        Text ??= GetComponent<TextLabel>();
        Animator ??= GetComponent<Animator>();
        Text?.ReserveText(CountText.MaxLength); // the count's first change in play writes into it
    }

    protected override void Frame()
    {
        if (!CropType.IsKnown(Type)) return;
        int c = Engine.CropBin.CountOf(CropType.All[Type].Counter);
        if (c != HarvestedCount)
        {
            CumulativeCount += Math.Clamp(c - HarvestedCount, 0, 999999999);
            HarvestedCount = c;
            Animator?.SetTrigger("Pop");
        }
        // The text is rebuilt only when the count changes, so a steady frame allocates nothing.
        if (Text is not null && shownCount != CumulativeCount)
        {
            shownCount = CumulativeCount;
            Text.SetText(CountText.OfTotal(stackalloc char[CountText.MaxLength], CumulativeCount, FieldTotal));
        }
    }
}
