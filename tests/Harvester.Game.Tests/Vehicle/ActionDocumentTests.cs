/*
 * Holds the Genel and Player input documents to fixed tables of maps, actions and bindings. Each
 * test case parses its document afresh through Asset and compares one row of its table, ids
 * included. The ids matter beyond this class, since saved key choices are stored under binding
 * ids. A change to a document therefore has to be made in the matching row here as well.
 */
using Harvester.Game.Vehicle;
using Harvester.Platform.Input;

namespace Harvester.Game.Tests.Vehicle;

/// <summary>The two action documents against the tables the game's controls rely on.</summary>
public class ActionDocumentTests
{
    /// <summary>
    /// Only the exact name "Genel" selects that document; another name gives Player. Each call
    /// builds its own InputSystem, so no state passes between cases.
    /// </summary>
    private static InputActionAsset Asset(string name) =>
        name == "Genel" ? new Genel(new InputSystem()).asset : new Player(new InputSystem()).asset;

    [Theory]
    [InlineData("Genel", "GenelKontrol", "402d2332-232b-47fd-8503-0345cb8abe37")]
    [InlineData("Player", "PlayerMain", "d29f3a92-f2bb-47ce-a0ab-5f96d4bf1e60")]
    public void Each_asset_has_its_one_map(string asset, string map, string id)
    {
        var parsed = Asset(asset);
        Assert.Equal(asset, parsed.Name);
        var only = Assert.Single(parsed.ActionMaps);
        Assert.Equal((map, Guid.Parse(id)), (only.Name, only.Id));
        Assert.Empty(parsed.controlSchemes);
    }

    /// <summary>
    /// The columns after the type are the expected control type, the interactions, the initial
    /// state check and the id. The buttons with "Press" differ from Click, which has no
    /// interaction, and only the two Vector2 values ask for an initial state check.
    /// </summary>
    [Theory]
    [InlineData("Genel", "ReloadScene", InputActionType.Button, "Button", "Press", false, "d9f3b8a7-c422-4c71-b569-5a08993f0e2e")]
    [InlineData("Genel", "Delete", InputActionType.Button, "Button", "Press", false, "69f42479-ed38-4570-8b7f-a1d9ff8359f5")]
    [InlineData("Player", "FirstTouch", InputActionType.Value, "Vector2", "", true, "fff46b1a-4c30-4a7c-a4e7-a338fd903bf6")]
    [InlineData("Player", "Move", InputActionType.Value, "Vector2", "", true, "d536fd03-9047-450b-b7e8-c6a88d6835ae")]
    [InlineData("Player", "PackingButton", InputActionType.Button, "Button", "Press", false, "d62f815b-e387-4f1f-85a6-8cb59943754f")]
    [InlineData("Player", "Click", InputActionType.Button, "Button", "", false, "521be15a-0059-4509-aecd-2d9df73baa79")]
    public void Actions_match_the_table(string asset, string name, InputActionType type, string expected, string interactions, bool initialStateCheck, string id)
    {
        var action = Asset(asset).FindAction(name, throwIfNotFound: true)!;
        Assert.Equal(name, action.Name);
        // Comparing tuples checks the whole row at once, and a mismatch shows the expected and
        // actual values together.
        Assert.Equal((type, expected, interactions, initialStateCheck, Guid.Parse(id)),
            (action.Type, action.ExpectedControlType, action.Interactions, action.InitialStateCheck, action.Id));
        Assert.Equal("", action.Processors);
    }

    /// <summary>
    /// The index is the binding's place in the document. A composite is one head row followed
    /// directly by its parts: row 1 names the 2DVector type instead of a device control, and rows 2
    /// to 5 give its up, down, left and right keys. Moving a part away from its head would change
    /// the table's order and fail here.
    /// </summary>
    [Theory]
    [InlineData("Genel", 0, "ReloadScene", "<Keyboard>/q", "", "", "662fc814-f70b-40e9-af00-e2ffe0c80a54")]
    [InlineData("Genel", 1, "Delete", "<Keyboard>/delete", "", "", "4bd6fa51-ec2f-4206-911e-b3ecd26ffbbb")]
    [InlineData("Player", 0, "Move", "<Gamepad>/leftStick", "", "", "7b67dafc-c388-40c6-9aa5-1daea4105250")]
    [InlineData("Player", 1, "Move", "2DVector", "WASD", "head", "15bd2cf5-0c9f-42a8-b6f6-719ff3e20a52")]
    [InlineData("Player", 2, "Move", "<Keyboard>/w", "up", "part", "2363b5d0-1ffc-4cbe-825d-62964c37f887")]
    [InlineData("Player", 3, "Move", "<Keyboard>/s", "down", "part", "9cc6a49a-7cdd-45d6-9688-5a8be9a34667")]
    [InlineData("Player", 4, "Move", "<Keyboard>/a", "left", "part", "35768c87-676b-4195-b0e7-b943d03778e7")]
    [InlineData("Player", 5, "Move", "<Keyboard>/d", "right", "part", "d9181e13-7338-4808-856f-72c0c12f3492")]
    [InlineData("Player", 6, "PackingButton", "<Keyboard>/f", "", "", "5c110a49-4d05-4906-b293-e33ab41b8e4d")]
    [InlineData("Player", 7, "FirstTouch", "<Touchscreen>/position", "", "", "a73f0f9f-ed92-409b-8f3f-27415e048051")]
    [InlineData("Player", 8, "FirstTouch", "<Mouse>/position", "", "", "3024f71b-3a50-4ca0-88e7-b915c4dfe549")]
    [InlineData("Player", 9, "Click", "<Mouse>/leftButton", "", "", "c5eed93c-c546-4ec4-bb2d-33ee873e316b")]
    [InlineData("Player", 10, "Click", "<Touchscreen>/Press", "", "", "e7fc2c46-2165-46ae-92a3-8d880786941c")]
    public void Bindings_match_the_table_in_document_order(string asset, int index, string action, string path, string name, string role, string id)
    {
        // The first map is enough, because each document has just one, as checked above.
        var bindings = Asset(asset).ActionMaps[0].Bindings;
        // The count catches a binding added to the document without a row here, which the indexed
        // rows alone would miss.
        Assert.Equal(asset == "Genel" ? 2 : 11, bindings.Count);
        var binding = bindings[index];
        // The role column becomes two flags: "head" gives true and false, "part" gives false and
        // true, and an empty role gives false for both.
        Assert.Equal((action, path, name, role == "head", role == "part", Guid.Parse(id)),
            (binding.Action, binding.Path, binding.Name, binding.IsComposite, binding.IsPartOfComposite, binding.Id));
        Assert.Equal(("", "", ""), (binding.Interactions, binding.Processors, binding.Groups));
    }
}
