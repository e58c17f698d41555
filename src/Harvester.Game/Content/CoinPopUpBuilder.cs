using System.Globalization;
using System.Numerics;
using Harvester.Game.Flow;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using static Harvester.Game.Common.UiPalette;
using static Harvester.Game.Content.UiParts;

namespace Harvester.Game.Content;

/// <summary>
/// The coin pop-up over the level map: the bonus of a completed level. Its root dims the map and catches
/// the pointer, so the bonus is collected before a level is picked; the collect button is the root's own
/// child, as the button closes its parent.
/// </summary>
internal static class CoinPopUpBuilder
{
    public const string PopUpName = "Coin Pop-Up";
    public const string ButtonName = "Collect Button";

    public static readonly Color Green = Color.FromBytes(80, 190, 90);

    /// <summary>Builds the hidden pop-up as the last child of <paramref name="mapScreen"/>, which brings it up.</summary>
    public static SceneObject Build(Engine engine, SceneObject mapScreen, Flow.GameManager gameManager)
    {
        var popUp = Stretched(engine, mapScreen, PopUpName, active: false);
        Image(popUp, new Color(0f, 0f, 0f, 0.5f), ImageShape.Rectangle, raycast: true);

        var sheet = Node(engine, popUp, "Sheet");
        // Clear of the map's title above and its close button below.
        Place(sheet, new Vector2(0.5f, 0.5f), new Vector2(0f, -5f), new Vector2(440f, 270f));
        Image(sheet, SheetColor, raycast: true);
        var title = Node(engine, sheet, "Title");
        Place(title, new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(400f, 52f));
        Label(title, "Level complete!", 42f, color: DarkInk);

        var coin = Node(engine, sheet, "Coin");
        Place(coin, new Vector2(0.5f, 0.5f), new Vector2(-70f, 14f), new Vector2(64f, 64f), new Vector2(0.5f, 0.5f));
        Image(coin, HudBuilder.CoinGold, ImageShape.Circle).Icon = "coin";

        var amount = Node(engine, sheet, "Amount");
        Place(amount, new Vector2(0.5f, 0.5f), new Vector2(50f, 14f), new Vector2(160f, 64f), new Vector2(0.5f, 0.5f));
        var amountLabel = Label(amount, "", 52f, color: DarkInk);

        var button = Button(engine, popUp, ButtonName, "Collect", new Vector2(0.5f, 0.5f), new Vector2(0f, -97f), new Vector2(240f, 68f), null, Green, fontSize: 32f);
        var claim = button.SceneObject.AddComponent<CoinPopUpButton>();
        button.AddClickHandler(claim.OnClick);
        amountLabel.Text = "+" + claim.CoinAmount.ToString(CultureInfo.InvariantCulture);

        // No back control: the bonus is collected before the map is used (back still closes the map).
        popUp.AddComponent<FocusScope>().DefaultButton = button;
        var show = mapScreen.AddComponent<CoinPopUpOnMap>();
        show.PopUp = popUp;
        show.GameManager = gameManager;
        return popUp;
    }
}
