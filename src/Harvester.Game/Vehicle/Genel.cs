/*
 * Wraps one parsed action document and gives its map and two actions as typed members. The
 * constructor parses the text and looks up the map and actions once; later access uses those
 * references. GenelKontrol hands out a small struct that points back to its Genel, where the list
 * of callback receivers lives. Receivers registered through the struct hear both actions until
 * removed.
 */
using System.Collections;
using Harvester.Platform.Input;

namespace Harvester.Game.Vehicle;

/// <summary>
/// The "Genel" action set: map "GenelKontrol" with the debug keys Q ("ReloadScene") and Delete ("Delete").
/// Each instance parses its own asset; dispose it with its owner.
/// </summary>
public sealed class Genel : IInputActionCollection, IDisposable
{
    private readonly InputActionMap m_GenelKontrol;
    /// <summary>
    /// Kept on the class rather than in the struct, so a receiver added through one
    /// GenelKontrolActions value can be removed through another.
    /// </summary>
    private readonly List<IGenelKontrolActions> m_GenelKontrolActionsCallbackInterfaces;
    private readonly InputAction m_GenelKontrol_ReloadScene;
    private readonly InputAction m_GenelKontrol_Delete;

    public Genel(InputSystem input)
        : this(input, GenelAsset.Json)
    {
    }

    /// <summary>Builds the set from another document; an <see cref="InputNotFoundException"/> when it lacks the map or an action.</summary>
    internal Genel(InputSystem input, string json)
    {
        // The list and asset come first: the map is found in the asset, and the actions in the
        // map. A missing name throws here instead of leaving a null reference.
        m_GenelKontrolActionsCallbackInterfaces = new List<IGenelKontrolActions>();
        asset = InputActionAsset.FromJson(json, input);
        m_GenelKontrol = asset.FindActionMap("GenelKontrol", throwIfNotFound: true)!;
        m_GenelKontrol_ReloadScene = m_GenelKontrol.FindAction("ReloadScene", throwIfNotFound: true)!;
        m_GenelKontrol_Delete = m_GenelKontrol.FindAction("Delete", throwIfNotFound: true)!;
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

    /// <summary>
    /// Acts on the whole asset, while GenelKontrolActions.Enable acts on its map alone.
    /// </summary>
    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    public bool Contains(InputAction action) => asset.Contains(action);

    /// <summary>
    /// Builds a new struct on each read, which is cheap because it holds just one reference.
    /// </summary>
    public GenelKontrolActions GenelKontrol => new(this);

    /// <summary>Typed access to the "GenelKontrol" map of one <see cref="Genel"/>.</summary>
    public readonly struct GenelKontrolActions
    {
        private readonly Genel m_Wrapper;

        public GenelKontrolActions(Genel wrapper)
        {
            m_Wrapper = wrapper;
        }

        public InputAction ReloadScene => m_Wrapper.m_GenelKontrol_ReloadScene;

        public InputAction Delete => m_Wrapper.m_GenelKontrol_Delete;

        public InputActionMap Get() => m_Wrapper.m_GenelKontrol;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().Enabled;

        public static implicit operator InputActionMap(GenelKontrolActions set) => set.Get();

        /// <summary>Routes the map's started, performed and canceled callbacks to <paramref name="instance"/>.</summary>
        public void AddCallbacks(IGenelKontrolActions instance)
        {
            // Adding the same receiver twice is ignored; otherwise each key event would reach it
            // twice.
            if (instance is null || m_Wrapper.m_GenelKontrolActionsCallbackInterfaces.Contains(instance)) return;
            m_Wrapper.m_GenelKontrolActionsCallbackInterfaces.Add(instance);
            ReloadScene.started += instance.OnReloadScene;
            ReloadScene.performed += instance.OnReloadScene;
            ReloadScene.canceled += instance.OnReloadScene;
            Delete.started += instance.OnDelete;
            Delete.performed += instance.OnDelete;
            Delete.canceled += instance.OnDelete;
        }

        public void RemoveCallbacks(IGenelKontrolActions instance)
        {
            // Remove returns false for a receiver that is not registered, so nothing is
            // unsubscribed then. The lines below must mirror AddCallbacks, or a removed receiver
            // would still be called.
            if (instance is null || !m_Wrapper.m_GenelKontrolActionsCallbackInterfaces.Remove(instance)) return;
            ReloadScene.started -= instance.OnReloadScene;
            ReloadScene.performed -= instance.OnReloadScene;
            ReloadScene.canceled -= instance.OnReloadScene;
            Delete.started -= instance.OnDelete;
            Delete.performed -= instance.OnDelete;
            Delete.canceled -= instance.OnDelete;
        }

        /// <summary>Makes <paramref name="instance"/> the only receiver (none when null).</summary>
        public void SetCallbacks(IGenelKontrolActions? instance)
        {
            // Iterates over a copy because RemoveCallbacks changes the list, and changing a List
            // during its own foreach throws.
            foreach (var item in m_Wrapper.m_GenelKontrolActionsCallbackInterfaces.ToArray()) RemoveCallbacks(item);
            if (instance is not null) AddCallbacks(instance);
        }
    }
}

/// <summary>Receives the callbacks of the "GenelKontrol" actions.</summary>
public interface IGenelKontrolActions
{
    /// <summary>
    /// Called for started, performed and canceled alike, so an implementation that should act once
    /// per press has to check the context's phase.
    /// </summary>
    void OnReloadScene(InputAction.CallbackContext context);

    void OnDelete(InputAction.CallbackContext context);
}
