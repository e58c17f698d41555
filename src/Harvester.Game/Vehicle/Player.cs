/*
 * Loads an input document into an action asset and gives typed access to one of its maps and that
 * map's four actions. The constructor looks the map and actions up by name and keeps the
 * references, so later reads need no search. Members for the whole set, such as enabling, masks,
 * devices and disposal, pass straight to the asset, while the nested struct works on the map
 * alone. Receivers register through that struct, but the list of them lives in the outer object,
 * so all struct values made from one instance share it.
 */
using System.Collections;
using Harvester.Platform.Input;

namespace Harvester.Game.Vehicle;

/// <summary>
/// The "Player" action set: map "PlayerMain" with the harvester's driving input — "FirstTouch" (pointer
/// position), "Move" (gamepad stick, WASD or the on-screen stick), "PackingButton" (F) and "Click"
/// (left mouse button or touch). Each instance parses its own asset; dispose it with its owner.
/// </summary>
public sealed class Player : IInputActionCollection, IDisposable
{
    private readonly InputActionMap m_PlayerMain;
    /// <summary>
    /// Receivers now subscribed. AddCallbacks and RemoveCallbacks consult it so that a receiver is
    /// hooked up once and unhooked only if it was hooked up.
    /// </summary>
    private readonly List<IPlayerMainActions> m_PlayerMainActionsCallbackInterfaces;
    private readonly InputAction m_PlayerMain_FirstTouch;
    private readonly InputAction m_PlayerMain_Move;
    private readonly InputAction m_PlayerMain_PackingButton;
    private readonly InputAction m_PlayerMain_Click;

    public Player(InputSystem input)
        : this(input, PlayerAsset.Json)
    {
    }

    /// <summary>Builds the set from another document; an <see cref="InputNotFoundException"/> when it lacks the map or an action.</summary>
    internal Player(InputSystem input, string json)
    {
        m_PlayerMainActionsCallbackInterfaces = new List<IPlayerMainActions>();
        // The asset has to exist before the lookups below. Each of them throws on a missing name,
        // so a constructed instance has all its action fields set and the null-forgiving marks
        // hold.
        asset = InputActionAsset.FromJson(json, input);
        m_PlayerMain = asset.FindActionMap("PlayerMain", throwIfNotFound: true)!;
        m_PlayerMain_FirstTouch = m_PlayerMain.FindAction("FirstTouch", throwIfNotFound: true)!;
        m_PlayerMain_Move = m_PlayerMain.FindAction("Move", throwIfNotFound: true)!;
        m_PlayerMain_PackingButton = m_PlayerMain.FindAction("PackingButton", throwIfNotFound: true)!;
        m_PlayerMain_Click = m_PlayerMain.FindAction("Click", throwIfNotFound: true)!;
    }

    public InputActionAsset asset { get; }

    public InputBinding? bindingMask
    {
        get => asset.bindingMask;
        set => asset.bindingMask = value;
    }

    public IReadOnlyList<InputDevice>? devices
    {
        get => asset.devices;
        set => asset.devices = value;
    }

    public IReadOnlyList<InputControlScheme> controlSchemes => asset.controlSchemes;

    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose() => asset.Dispose();

    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    public bool Contains(InputAction action) => asset.Contains(action);

    /// <summary>
    /// Makes a new small struct on each read. It holds only a reference back to this object, so
    /// nothing is lost when a copy is discarded.
    /// </summary>
    public PlayerMainActions PlayerMain => new(this);

    /// <summary>Typed access to the "PlayerMain" map of one <see cref="Player"/>.</summary>
    public readonly struct PlayerMainActions
    {
        private readonly Player m_Wrapper;

        /// <summary>
        /// The wrapper must not be null: every member reads through it, so a default value of this
        /// struct throws on first use.
        /// </summary>
        public PlayerMainActions(Player wrapper)
        {
            m_Wrapper = wrapper;
        }

        public InputAction FirstTouch => m_Wrapper.m_PlayerMain_FirstTouch;

        public InputAction Move => m_Wrapper.m_PlayerMain_Move;

        public InputAction PackingButton => m_Wrapper.m_PlayerMain_PackingButton;

        public InputAction Click => m_Wrapper.m_PlayerMain_Click;

        public InputActionMap Get() => m_Wrapper.m_PlayerMain;

        /// <summary>
        /// Switches this map only, whereas Enable on the outer class goes through the whole asset.
        /// </summary>
        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().Enabled;

        public static implicit operator InputActionMap(PlayerMainActions set) => set.Get();

        /// <summary>Routes the map's started, performed and canceled callbacks to <paramref name="instance"/>.</summary>
        public void AddCallbacks(IPlayerMainActions instance)
        {
            // A second add of the same receiver is ignored; otherwise each input event would reach
            // it twice.
            if (instance is null || m_Wrapper.m_PlayerMainActionsCallbackInterfaces.Contains(instance)) return;
            m_Wrapper.m_PlayerMainActionsCallbackInterfaces.Add(instance);
            // One handler serves all three phases, so a receiver has to tell them apart from the
            // context it is given.
            FirstTouch.started += instance.OnFirstTouch;
            FirstTouch.performed += instance.OnFirstTouch;
            FirstTouch.canceled += instance.OnFirstTouch;
            Move.started += instance.OnMove;
            Move.performed += instance.OnMove;
            Move.canceled += instance.OnMove;
            PackingButton.started += instance.OnPackingButton;
            PackingButton.performed += instance.OnPackingButton;
            PackingButton.canceled += instance.OnPackingButton;
            Click.started += instance.OnClick;
            Click.performed += instance.OnClick;
            Click.canceled += instance.OnClick;
        }

        public void RemoveCallbacks(IPlayerMainActions instance)
        {
            // Remove reports whether the receiver was listed, so an unknown one leaves the actions
            // untouched.
            if (instance is null || !m_Wrapper.m_PlayerMainActionsCallbackInterfaces.Remove(instance)) return;
            // Delegates compare by target and method, so these new ones match those added earlier.
            // The list must mirror AddCallbacks: a subscription left out here would keep calling
            // the removed receiver.
            FirstTouch.started -= instance.OnFirstTouch;
            FirstTouch.performed -= instance.OnFirstTouch;
            FirstTouch.canceled -= instance.OnFirstTouch;
            Move.started -= instance.OnMove;
            Move.performed -= instance.OnMove;
            Move.canceled -= instance.OnMove;
            PackingButton.started -= instance.OnPackingButton;
            PackingButton.performed -= instance.OnPackingButton;
            PackingButton.canceled -= instance.OnPackingButton;
            Click.started -= instance.OnClick;
            Click.performed -= instance.OnClick;
            Click.canceled -= instance.OnClick;
        }

        /// <summary>Makes <paramref name="instance"/> the only receiver (none when null).</summary>
        public void SetCallbacks(IPlayerMainActions? instance)
        {
            // Loops over a copy, because RemoveCallbacks shrinks the list and changing a list
            // during its own enumeration throws. A receiver already registered is removed here and
            // added again below, so it ends up subscribed once.
            foreach (var item in m_Wrapper.m_PlayerMainActionsCallbackInterfaces.ToArray()) RemoveCallbacks(item);
            if (instance is not null) AddCallbacks(instance);
        }
    }
}

/// <summary>Receives the callbacks of the "PlayerMain" actions.</summary>
public interface IPlayerMainActions
{
    /// <summary>
    /// Runs for started, performed and canceled alike, as do the other methods here once the
    /// receiver is registered.
    /// </summary>
    void OnFirstTouch(InputAction.CallbackContext context);

    void OnMove(InputAction.CallbackContext context);

    void OnPackingButton(InputAction.CallbackContext context);

    void OnClick(InputAction.CallbackContext context);
}
