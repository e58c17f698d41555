/*
 * Turns the JSON text of an asset into an InputActionAsset with its maps, actions and bindings.
 * Read parses the text, ReadAsset walks the maps, and ReadMap reads a map's actions before its
 * bindings, because bindings refer to actions by name. ReadBindings checks each binding, hands
 * plans to its action and completes the actions at the end. The small helpers fetch one typed
 * member each, and problems go through Error with the place in the document passed down as text.
 * One set of binding ids is shared by all maps.
 */
using System.Text.Json;

namespace Harvester.Platform.Input;

/// <summary>
/// Reads the action-asset document: { "name", "maps": [ { "name", "actions": [...], "bindings": [...] } ] }.
/// Every problem is reported with where in the document it is. Members the game has no use for (the maps' and
/// actions' ids, processors, groups, control schemes) and unknown members are ignored, so full documents still load.
/// </summary>
internal static class InputAssetJsonReader
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static InputActionAsset Read(string json, InputSystem input)
    {
        // Checked before the try: ArgumentNullException is an ArgumentException, so raised inside
        // it a null would be reported as invalid text.
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(input);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new InputAssetFormatException(
                $"Input action asset is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}", e);
        }
        catch (ArgumentException e)
        {
            // Text with a lone surrogate has no UTF-8 form, so the reader refuses it before looking at the JSON.
            throw new InputAssetFormatException($"Input action asset is not valid text: {e.Message}", e);
        }

        // The elements are views into the document, so the whole asset is built before it is
        // disposed.
        using (document)
        {
            // String reports a bad escape in a member's text with its place; this catch is for one
            // raised outside that helper, where the place is not known.
            try
            {
                return ReadAsset(document.RootElement, input);
            }
            catch (InvalidOperationException e)
            {
                // A name or text holding an escaped lone surrogate ("\ud800"): valid JSON, but no text.
                throw new InputAssetFormatException($"Input action asset has a name or text with an escape that is not a Unicode character: {e.Message}", e);
            }
        }
    }

    private static InputActionAsset ReadAsset(JsonElement root, InputSystem input)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw Error("the document", $"must be a JSON object, not {Describe(root.ValueKind)}");

        var asset = new InputActionAsset(String(root, "name", "the document", required: false), input);
        var bindingIds = new HashSet<Guid>();
        var mapNames = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        int index = 0;
        foreach (var mapElement in Array(root, "maps", "the document"))
        {
            var map = ReadMap(mapElement, $"maps[{index++}]", asset, input, bindingIds);
            // "Player" and "player" clash, because FindActionMap ignores case and would only
            // return the first. The map has been read by now, so a problem inside it is reported
            // before its repeated name.
            if (!mapNames.Add(map.Name)) throw Error($"map '{map.Name}'", "has the same name as an earlier map");
            asset.AddMap(map);
        }
        return asset;
    }

    private static InputActionMap ReadMap(JsonElement element, string where, InputActionAsset asset, InputSystem input, HashSet<Guid> bindingIds)
    {
        RequireObject(element, where);
        string name = String(element, "name", where, required: true);
        if (name.Length == 0) throw Error(where, "has an empty \"name\"");
        where = $"map '{name}'";
        // From here on errors name the map instead of its position, say map 'Player' instead of
        // maps[0]. The map knows its asset already, but the asset lists it only after ReadAsset
        // has checked the name.
        var map = new InputActionMap(asset, name);

        int index = 0;
        foreach (var actionElement in Array(element, "actions", where))
        {
            string at = $"{where} actions[{index++}]";
            var action = ReadAction(actionElement, at, map);
            // Compares with the actions already added, ignoring case as FindLocal does. A second
            // action of the same name could not be found, and bindings meant for it would go to
            // the first.
            foreach (var earlier in map.Actions)
            {
                if (string.Equals(earlier.Name, action.Name, StringComparison.OrdinalIgnoreCase))
                    throw Error($"{where} action '{action.Name}'", "has the same name as an earlier action");
            }
            map.AddAction(action);
        }

        // Needed even for a map without bindings, since it also completes the actions.
        ReadBindings(element, where, map, input, bindingIds);
        return map;
    }

    private static InputAction ReadAction(JsonElement element, string where, InputActionMap map)
    {
        RequireObject(element, where);
        string name = String(element, "name", where, required: true);
        if (name.Length == 0) throw Error(where, "has an empty \"name\"");
        // InputActionAsset.FindAction splits at the first slash, so an action called "Move/Fast"
        // would be looked up as "Fast" in a map "Move".
        if (name.Contains('/')) throw Error(where, $"has the name '{name}'; action names cannot contain '/'");
        where = $"map '{map.Name}' action '{name}'";

        string typeText = String(element, "type", where, required: false);
        // Letter case does not matter, and a missing type means Value.
        var type = typeText.ToLowerInvariant() switch
        {
            "" or "value" => InputActionType.Value,
            "button" => InputActionType.Button,
            _ => throw Error(where, $"has \"type\" '{typeText}'; it must be Button or Value"),
        };

        string expected = String(element, "expectedControlType", where, required: false);
        if (expected.Length > 0 && !ValueReader.IsKnownControlType(expected))
            throw Error(where, $"has \"expectedControlType\" '{expected}'; supported: Button, Key, Axis, Analog, Integer, Touch, Vector2, Stick, Dpad, Delta");

        string interactions = String(element, "interactions", where, required: false);
        bool initialStateCheck = Bool(element, "initialStateCheck", where);
        // Only the constructor call is inside the try. InputAssetFormatException is itself a
        // FormatException, so an Error raised in here would be caught and wrapped again.
        try
        {
            return new InputAction(map, name, type, expected, interactions, initialStateCheck);
        }
        catch (FormatException e)
        {
            throw Error(where, e.Message);
        }
    }

    private static void ReadBindings(JsonElement mapElement, string where, InputActionMap map, InputSystem input, HashSet<Guid> bindingIds)
    {
        var bindingInteractions = new Dictionary<InputAction, string>();
        // The composite that is open at this point of the walk. A head sets both variables, the
        // parts after it use them, and a plain binding clears them; in the order head, part,
        // plain, part, the last part is an error.
        BindingPlan? head = null;
        InputAction? headAction = null;
        int index = 0;
        foreach (var element in Array(mapElement, "bindings", where))
        {
            string at = $"{where} bindings[{index}]";
            RequireObject(element, at);
            var binding = new InputBinding
            {
                Name = String(element, "name", at, required: false),
                Id = Id(element, at, bindingIds),
                Path = String(element, "path", at, required: false),
                Interactions = String(element, "interactions", at, required: false),
                Action = String(element, "action", at, required: false),
                IsComposite = Bool(element, "isComposite", at),
                IsPartOfComposite = Bool(element, "isPartOfComposite", at),
            };
            if (binding.IsComposite && binding.IsPartOfComposite)
                throw Error(at, "is marked both as a composite and as part of one");

            // Stays null when the binding names no action; the map still lists such a binding.
            InputAction? action = null;
            if (binding.Action.Length > 0)
            {
                action = map.FindLocal(binding.Action)
                    ?? throw Error(at, $"names action '{binding.Action}', which map '{map.Name}' does not have");
            }

            try
            {
                if (binding.Interactions.Length > 0)
                {
                    PressInteraction.ParseInteractions(binding.Interactions);
                    // The first binding with interactions decides for its action; later ones are
                    // parsed for errors but not used. A part counts only if it names the action
                    // itself, as it takes over its head's action further down.
                    if (action is not null) bindingInteractions.TryAdd(action, binding.Interactions);
                }
            }
            catch (FormatException e)
            {
                throw Error(at, e.Message);
            }

            if (binding.IsComposite)
            {
                CompositeBinding composite;
                try
                {
                    composite = CompositeBinding.Parse(binding.Path);
                }
                catch (FormatException e)
                {
                    throw Error(at, e.Message);
                }
                head = new BindingPlan(index, composite);
                headAction = action;
                // The action gets the plan before its parts are read. They are added to this same
                // object afterwards, so the action sees them too.
                action?.AddPlan(head);
            }
            else if (binding.IsPartOfComposite)
            {
                if (head?.Composite is null) throw Error(at, "is part of a composite, but no composite binding comes before it");
                // A part may leave out its action, but if it names one, it must be the head's.
                // Under a head without an action, a part naming any action is therefore an error.
                if (action is not null && !ReferenceEquals(action, headAction))
                    throw Error(at, $"names action '{binding.Action}', but its composite belongs to '{headAction?.Name ?? "no action"}'");
                int role = head.Composite.RoleOf(binding.Name);
                if (role < 0) throw Error(at, $"is named '{binding.Name}'; parts of this composite are {head.Composite.PartNames}");
                // A part with a blank path is still added, with a null path.
                head.Parts.Add(new PartPlan(index, role, Path(binding.Path, at, input)));
                action = headAction;
            }
            else
            {
                head = null;
                headAction = null;
                // Without an action the whole call is skipped, its arguments included, so the path
                // is not parsed or looked up.
                action?.AddPlan(new BindingPlan(index, Path(binding.Path, at, input)));
            }

            map.AddBinding(binding);
            action?.AddBinding(binding);
            // Stays in step with map.Bindings, because each pass either adds one binding or
            // throws; the number given to a plan is thus the binding's position there.
            index++;
        }

        // Waits until the loop is over, when every plan and composite part is in place. An action
        // whose bindings gave no interactions gets null.
        foreach (var action in map.Actions)
        {
            bindingInteractions.TryGetValue(action, out var interactions);
            action.Complete(interactions);
        }
    }

    private static ControlPath? Path(string text, string where, InputSystem input)
    {
        // A blank path is allowed and gives null, while text that does not parse is an error.
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!ControlPath.TryParse(text, out var path, out var error)) throw Error(where, error);
        // The list only serves the call; what counts here is whether the result is 0.
        var found = new List<InputControl>();
        if (input.ResolveControls(path, found) == 0)
        {
            // A layout with no device here (a joystick, say) is fine; a control a known device lacks is likely a typo.
            if (input.KnowsDevice(path)) throw Error(where, $"has path '{text}', but no {path.Device} device has a control '{path.Control}'");
            input.Log?.Warning($"Input binding path '{text}' names no device this input system has; the binding stays unused.");
        }
        // Returned even when no control matched, so a valid path for an absent device stays
        // distinct from null, which means no path.
        return path;
    }

    /// <summary>
    /// A missing or null member gives an empty sequence, so callers can loop without a check.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement owner, string property, string where)
    {
        if (!owner.TryGetProperty(property, out var value) || value.ValueKind == JsonValueKind.Null)
            return EmptyArray();
        if (value.ValueKind != JsonValueKind.Array)
            throw Error(where, $"has \"{property}\" as {Describe(value.ValueKind)}; it must be an array");
        return value.EnumerateArray();
    }

    private static JsonElement.ArrayEnumerator EmptyArray() => EmptyArrayDocument.RootElement.EnumerateArray();

    /// <summary>
    /// Shared by all reads and not disposed, because the empty enumerators read from it.
    /// </summary>
    private static readonly JsonDocument EmptyArrayDocument = JsonDocument.Parse("[]");

    /// <summary>
    /// "required" only rules out a missing or null member. An empty string passes, so ReadMap and
    /// ReadAction test the name's length themselves.
    /// </summary>
    private static string String(JsonElement owner, string property, string where, bool required)
    {
        if (!owner.TryGetProperty(property, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            if (required) throw Error(where, $"lacks \"{property}\"");
            return "";
        }
        if (value.ValueKind != JsonValueKind.String)
            throw Error(where, $"has \"{property}\" as {Describe(value.ValueKind)}; it must be a string");
        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate ("\ud800") is valid JSON but no text.
            throw Error(where, $"has \"{property}\" with an escape that is not a Unicode character");
        }
    }

    private static bool Bool(JsonElement owner, string property, string where)
    {
        if (!owner.TryGetProperty(property, out var value) || value.ValueKind == JsonValueKind.Null) return false;
        // Nothing is converted: the text "true" or the number 1 is an error.
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(where, $"has \"{property}\" as {Describe(value.ValueKind)}; it must be true or false"),
        };
    }

    /// <summary>A binding's "id", the key of the player's override: a missing id gets a fresh one, a malformed or repeated one is an error.</summary>
    private static Guid Id(JsonElement owner, string where, HashSet<Guid> ids)
    {
        string text = String(owner, "id", where, required: false);
        // A fresh id differs on each read, so nothing kept under it can be matched after the
        // document is read again.
        if (text.Length == 0) return Guid.NewGuid();
        // The "D" form is hexadecimal digits with hyphens and no braces.
        if (!Guid.TryParseExact(text, "D", out var id))
            throw Error(where, $"has \"id\" '{text}'; ids are GUIDs like 00000000-0000-0000-0000-000000000000");
        // Compares values, not text, so the same id in other letter case counts as repeated.
        if (!ids.Add(id)) throw Error(where, $"has \"id\" '{text}', which an earlier entry already uses");
        return id;
    }

    private static void RequireObject(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Error(where, $"must be a JSON object, not {Describe(element.ValueKind)}");
    }

    /// <summary>
    /// Each phrase brings its article, to fit after "not" or "as" in a message.
    /// </summary>
    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside a ?? or a
    /// switch arm. Trailing periods are cut because passed-on messages may end in one: "bad value."
    /// and "bad value" both end in a single period.
    /// </summary>
    private static InputAssetFormatException Error(string where, string problem) =>
        new($"Input action asset: {where} {problem.TrimEnd('.')}.");
}
