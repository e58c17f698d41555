/*
 * Gives each test its own input system, in-memory log, scripted backend and loaded asset, so no
 * device state passes between tests. A test looks up an action, enables it, scripts input through
 * Script and calls Frame, which writes that input to the devices and then updates the actions.
 * Input set on a device directly needs only Input.Update. CallbackCounter subscribes to one action
 * and records its callbacks for later checks.
 */
using System.Numerics;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Input;

namespace Harvester.Platform.Tests.Input;

/// <summary>An input system with a driving-style asset, a scripted backend and a frame step.</summary>
internal sealed class InputFixture
{
    /// <summary>
    /// Tests depend on details of this document. The "up" part must keep its id and its place as
    /// the third binding, since the override tests use both. The composite row comes directly
    /// before its four parts. Move and Pointer set initialStateCheck to true, while Click and
    /// Reload leave it false, and Reload alone has an interaction. The capital in
    /// "&lt;Touchscreen&gt;/Press" resolves because paths ignore letter case.
    /// </summary>
    public const string DriveJson = """
        {
            "name": "Test",
            "maps": [
                {
                    "name": "Drive",
                    "id": "00000000-0000-0000-0000-000000000001",
                    "actions": [
                        { "name": "Move", "type": "Value", "id": "00000000-0000-0000-0000-000000000010", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": true },
                        { "name": "Pointer", "type": "Value", "id": "00000000-0000-0000-0000-000000000011", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": true },
                        { "name": "Click", "type": "Button", "id": "00000000-0000-0000-0000-000000000012", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false },
                        { "name": "Reload", "type": "Button", "id": "00000000-0000-0000-0000-000000000013", "expectedControlType": "Button", "processors": "", "interactions": "Press", "initialStateCheck": false }
                    ],
                    "bindings": [
                        { "name": "", "id": "00000000-0000-0000-0000-000000000100", "path": "<Gamepad>/leftStick", "interactions": "", "processors": "", "groups": "Gamepad", "action": "Move", "isComposite": false, "isPartOfComposite": false },
                        { "name": "WASD", "id": "00000000-0000-0000-0000-000000000101", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "Move", "isComposite": true, "isPartOfComposite": false },
                        { "name": "up", "id": "00000000-0000-0000-0000-000000000102", "path": "<Keyboard>/w", "interactions": "", "processors": "", "groups": "Keyboard", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                        { "name": "down", "id": "00000000-0000-0000-0000-000000000103", "path": "<Keyboard>/s", "interactions": "", "processors": "", "groups": "Keyboard", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                        { "name": "left", "id": "00000000-0000-0000-0000-000000000104", "path": "<Keyboard>/a", "interactions": "", "processors": "", "groups": "Keyboard", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                        { "name": "right", "id": "00000000-0000-0000-0000-000000000105", "path": "<Keyboard>/d", "interactions": "", "processors": "", "groups": "Keyboard", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                        { "name": "", "id": "00000000-0000-0000-0000-000000000106", "path": "<Touchscreen>/position", "interactions": "", "processors": "", "groups": "", "action": "Pointer", "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "00000000-0000-0000-0000-000000000107", "path": "<Mouse>/position", "interactions": "", "processors": "", "groups": "", "action": "Pointer", "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "00000000-0000-0000-0000-000000000108", "path": "<Mouse>/leftButton", "interactions": "", "processors": "", "groups": "", "action": "Click", "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "00000000-0000-0000-0000-000000000109", "path": "<Touchscreen>/Press", "interactions": "", "processors": "", "groups": "", "action": "Click", "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "00000000-0000-0000-0000-00000000010a", "path": "<Keyboard>/q", "interactions": "", "processors": "", "groups": "Keyboard", "action": "Reload", "isComposite": false, "isPartOfComposite": false }
                    ]
                }
            ],
            "controlSchemes": []
        }
        """;

    public InputFixture(string json = DriveJson)
    {
        // Input must come first, since the backend and the asset are both built on it. Log already
        // exists at this point, because property initialisers run before the constructor body.
        Input = new InputSystem(Log);
        Script = new ScriptedInputBackend(Input);
        Asset = InputActionAsset.FromJson(json, Input);
    }

    public MemoryLog Log { get; } = new();
    public InputSystem Input { get; }
    public ScriptedInputBackend Script { get; }
    public InputActionAsset Asset { get; }

    /// <summary>
    /// An unknown name throws here, so the null-forgiving operator hides no null. With a custom
    /// document, use this method with that document's own names; the four shortcuts below work only
    /// if it has actions called Move, Pointer, Click and Reload.
    /// </summary>
    public InputAction Action(string name) => Asset.FindAction(name, throwIfNotFound: true)!;

    public InputAction Move => Action("Move");
    public InputAction Pointer => Action("Pointer");
    public InputAction Click => Action("Click");
    public InputAction Reload => Action("Reload");

    /// <summary>One engine frame: the backend writes, then the input system updates.</summary>
    public void Frame()
    {
        // The write has to come before the update; the other way round, scripted input would reach
        // the actions one frame late.
        Script.WriteDeviceState(Input);
        Input.Update();
    }

    public void Frames(int count)
    {
        // A count of zero or less runs no frame.
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Counts each callback of an action by phase.</summary>
    public static CallbackCounter Count(InputAction action) => new(action);

    /// <summary>
    /// Counts start when the counter is created, and earlier callbacks are lost, so create it
    /// before the frame or Enable call under test. It never unsubscribes, so it goes on counting
    /// through disabling and enabling again.
    /// </summary>
    internal sealed class CallbackCounter
    {
        public CallbackCounter(InputAction action)
        {
            action.Started += c => { Started++; Phases.Add(c.Phase); };
            // ReadValue throws when the type does not match the action, so the type is chosen from
            // ProducesVector2. A float action is stored in X with Y at 0: a full button press of 1
            // becomes (1, 0).
            action.Performed += c => { Performed++; Phases.Add(c.Phase); LastPerformed = c.Action.ProducesVector2 ? c.ReadValue<Vector2>() : new Vector2(c.ReadValue<float>(), 0); };
            action.Canceled += c => { Canceled++; Phases.Add(c.Phase); };
        }

        public int Started { get; private set; }
        public int Performed { get; private set; }
        public int Canceled { get; private set; }
        /// <summary>
        /// Stays at zero until the first performed and is not cleared by canceled, so read it
        /// together with the Performed count.
        /// </summary>
        public Vector2 LastPerformed { get; private set; }
        /// <summary>
        /// One list shared by the three handlers, which keeps the order between started, performed
        /// and canceled that the separate counts cannot show.
        /// </summary>
        public List<InputActionPhase> Phases { get; } = new();
    }
}
