/*
 * Covers how an input asset's JSON becomes maps, actions and bindings, and which errors a bad
 * document gives. The tests load either the fixture's standard document or a small one made for
 * the case, then look at the resulting objects or the error's message. Malformed or contradictory
 * documents must fail while loading, whereas members without a use and devices the system lacks
 * must not. Where behaviour counts, an action is enabled and a frame run before it is read.
 */
using Harvester.Platform.Input;

namespace Harvester.Platform.Tests.Input;

public class AssetDocumentTests
{
    [Fact]
    public void Document_fields_are_kept_as_written()
    {
        var f = new InputFixture();
        var map = Assert.Single(f.Asset.ActionMaps);
        Assert.Equal(("Test", "Drive"), (f.Asset.Name, map.Name));
        Assert.Equal(["Move", "Pointer", "Click", "Reload"], map.Actions.Select(a => a.Name));
        // Bindings form one flat list in which a composite's head is an entry of its own, so the
        // counts are of entries, not of keys.
        Assert.Equal(11, map.Bindings.Count);
        Assert.Equal(6, f.Move.Bindings.Count);

        // For a composite's head, Path holds the kind of composite instead of a control, and Name
        // holds its label.
        var head = f.Move.Bindings[1];
        Assert.Equal(("WASD", "2DVector", true, false), (head.Name, head.Path, head.IsComposite, head.IsPartOfComposite));
        var touchPress = f.Click.Bindings[1];
        Assert.Equal("<Touchscreen>/Press", touchPress.Path);
        Assert.Equal(Guid.Parse("00000000-0000-0000-0000-000000000109"), touchPress.Id);

        Assert.Equal((InputActionType.Button, "Press", false), (f.Reload.Type, f.Reload.Interactions, f.Reload.InitialStateCheck));
        Assert.True(f.Move.ProducesVector2);
        Assert.False(f.Click.ProducesVector2);
        // The asset itself can be enumerated and yields its actions, here the four of its only
        // map.
        Assert.Equal(4, f.Asset.Count());
        Assert.True(f.Asset.Contains(f.Move));
        // Membership goes by identity: the same action loaded from the same document into another
        // asset is not contained.
        Assert.False(new InputFixture().Asset.Contains(f.Move));
    }

    [Fact]
    public void Lookups_ignore_case_and_accept_map_paths()
    {
        var f = new InputFixture();
        // The part before the slash names the map and the rest the action; both match whatever
        // their case, and the very same object comes back.
        Assert.Same(f.Move, f.Asset.FindAction("drive/MOVE"));
        Assert.Same(f.Asset.ActionMaps[0], f.Asset.FindActionMap("DRIVE"));
        // Without throwIfNotFound a missing name gives null; the next test covers the throwing
        // form.
        Assert.Null(f.Asset.FindAction("Jump"));
        Assert.Null(f.Asset.FindActionMap("Menu"));
    }

    /// <summary>
    /// "Menu/Move" must be reported whole, although an action called Move exists in another map. A
    /// lookup on a map lists the actions that map does have.
    /// </summary>
    [Theory]
    [InlineData("map", "Menu", "'Menu'")]
    [InlineData("asset action", "Jump", "'Jump'")]
    [InlineData("asset action", "Menu/Move", "'Menu/Move'")]
    [InlineData("map action", "Jump", "actions: Move, Pointer, Click, Reload")]
    public void Missing_maps_and_actions_raise_the_not_found_error_naming_them(string lookup, string name, string inMessage)
    {
        var f = new InputFixture();
        var error = Assert.Throws<InputNotFoundException>(() =>
        {
            // The cast gives the arms a common type, since one returns a map and the others an
            // action.
            _ = lookup switch
            {
                "map" => (object?)f.Asset.FindActionMap(name, throwIfNotFound: true),
                "asset action" => f.Asset.FindAction(name, throwIfNotFound: true),
                _ => f.Asset.ActionMaps[0].FindAction(name, throwIfNotFound: true),
            };
        });
        Assert.Equal(name, error.MissingName);
        Assert.Contains(inMessage, error.Message);
    }

    /// <summary>
    /// The rows go from the outside in: JSON syntax, the root, a member's kind, a missing name,
    /// then single values. "M" and "m" clash because lookups ignore case. In the last row the JSON
    /// holds a written-out escape, so the text itself is sound and only decoding the name fails.
    /// </summary>
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("{ \"name\": \"T\", \"maps\": [ ", "not valid JSON (line 1")]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("{ \"maps\": {} }", "\"maps\" as an object; it must be an array")]
    [InlineData("{ \"maps\": [ { \"id\": \"00000000-0000-0000-0000-000000000001\" } ] }", "maps[0] lacks \"name\"")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"bindings\": [ { \"id\": \"not-a-guid\" } ] } ] }", "\"id\" 'not-a-guid'")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\" }, { \"name\": \"m\" } ] }", "same name as an earlier map")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"Trigger\" } ] } ] }", "\"type\" 'Trigger'")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"initialStateCheck\": \"yes\" } ] } ] }", "it must be true or false")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\\ud800\" } ] }", "an escape that is not a Unicode character")]
    public void Malformed_documents_give_a_clear_format_error(string json, string inMessage)
    {
        var error = Assert.Throws<InputAssetFormatException>(() => InputActionAsset.FromJson(json, new InputSystem()));
        Assert.Contains(inMessage, error.Message);
    }

    [Fact]
    public void Text_with_a_lone_surrogate_is_a_format_error()
    {
        // Made at run time: a lone surrogate in test data would be mended on its way to the test.
        string json = "{ \"name\": \"T" + (char)0xD800 + "\" }";

        // Here the surrogate is in the text itself, not in an escape. The caller must still get
        // the format error, not one from text encoding.
        var error = Assert.Throws<InputAssetFormatException>(() => InputActionAsset.FromJson(json, new InputSystem()));

        Assert.Contains("not valid text", error.Message);
    }

    /// <summary>
    /// Each row gives the entries of the actions and bindings arrays for a document with one map,
    /// M. Rows without bindings must fail on the actions alone. A composite's parts belong to the
    /// composite before them, so a part with none before it is an error, as is a part name the
    /// composite does not know.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "type": "Value", "interactions": "Hold" }""", """{ "path": "<Keyboard>/w", "action": "A" }""", "Unknown interaction 'Hold'")]
    [InlineData("""{ "name": "A", "type": "Value", "interactions": "Press(pressPont=0.6)" }""", """{ "path": "<Keyboard>/w", "action": "A" }""", "no parameter 'pressPont'")]
    [InlineData("""{ "name": "A", "type": "Value", "expectedControlType": "Quaternion" }""", "", "\"expectedControlType\" 'Quaternion'")]
    [InlineData("""{ "name": "A" }, { "name": "a" }""", "", "same name as an earlier action")]
    [InlineData("""{ "name": "A" }""", """{ "path": "<Keyboard>/w", "action": "B" }""", "names action 'B'")]
    [InlineData("""{ "name": "A" }""", """{ "path": "Keyboard/w", "action": "A" }""", "must start with '<Layout>/'")]
    [InlineData("""{ "name": "A" }""", """{ "path": "<Keyboard>/wq", "action": "A" }""", "no Keyboard device has a control 'wq'")]
    [InlineData("""{ "name": "A" }""", """{ "path": "3DVector", "action": "A", "isComposite": true }""", "Unknown composite '3DVector'")]
    [InlineData("""{ "name": "A" }""", """{ "name": "up", "path": "<Keyboard>/w", "action": "A", "isPartOfComposite": true }""", "no composite binding comes before it")]
    [InlineData("""{ "name": "A" }""", """{ "path": "2DVector", "action": "A", "isComposite": true }, { "name": "forward", "path": "<Keyboard>/w", "action": "A", "isPartOfComposite": true }""", "parts of this composite are up, down, left, right")]
    [InlineData("""{ "name": "A" }""", """{ "id": "00000000-0000-0000-0000-0000000000aa", "path": "<Keyboard>/w", "action": "A" }, { "id": "00000000-0000-0000-0000-0000000000aa", "path": "<Keyboard>/s", "action": "A" }""", "an earlier entry already uses")]
    public void Invalid_actions_and_bindings_are_rejected_with_their_place(string actions, string bindings, string inMessage)
    {
        var error = Assert.Throws<InputAssetFormatException>(() => InputActionAsset.FromJson(AssetJson.Doc(actions, bindings), new InputSystem()));
        Assert.Contains(inMessage, error.Message);
        // The message must also say where the fault is, not just what it is.
        Assert.Contains("map 'M'", error.Message);
    }

    /// <summary>Ids of maps and actions, processors, groups and control schemes are read past: a full document loads and plays.</summary>
    [Fact]
    public void Members_the_game_has_no_use_for_are_read_past()
    {
        // The processors are there to show they are not applied: an invert or a scale by 2 would
        // make the value read below something other than 1.
        string json = """
            { "name": "Full", "maps": [ { "name": "M", "id": "00000000-0000-0000-0000-000000000001",
              "actions": [ { "name": "A", "type": "Button", "id": "00000000-0000-0000-0000-000000000002", "expectedControlType": "Button", "processors": "invert", "interactions": "", "initialStateCheck": false } ],
              "bindings": [ { "name": "", "id": "00000000-0000-0000-0000-000000000003", "path": "<Keyboard>/w", "interactions": "", "processors": "scale(factor=2)", "groups": "Keyboard;Mouse", "action": "A", "isComposite": false, "isPartOfComposite": false } ] } ],
              "controlSchemes": [ { "name": "Keyboard", "bindingGroup": "Keyboard", "devices": [ { "devicePath": "<Keyboard>", "isOptional": false, "isOR": false } ] } ] }
            """;
        var f = new InputFixture(json);
        var action = f.Action("A");
        action.Enable();
        f.Script.Hold("<Keyboard>/w");
        f.Frame();
        Assert.True(action.IsPressed());
        Assert.Equal(1f, action.ReadValue<float>());
        // Unlike the ids of maps and actions, a binding's id is kept.
        Assert.Equal(Guid.Parse("00000000-0000-0000-0000-000000000003"), Assert.Single(action.Bindings).Id);
    }

    [Fact]
    public void A_path_to_a_device_this_system_lacks_is_kept_unused_with_a_warning()
    {
        // The path is well formed but names a device this system does not have, so loading goes on
        // and the binding stays idle. An unknown control on a device that does exist, such as
        // "<Keyboard>/wq", is an error instead.
        var f = new InputFixture(AssetJson.Doc("""{ "name": "A", "type": "Button" }""", """{ "path": "<Joystick>/trigger", "action": "A" }"""));
        f.Action("A").Enable();
        f.Frame();
        Assert.False(f.Action("A").IsPressed());
        Assert.Contains(f.Log.Lines, l => l.Level == "warn" && l.Message.Contains("<Joystick>/trigger"));
    }
}
