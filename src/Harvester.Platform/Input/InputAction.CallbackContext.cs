using System.Numerics;

namespace Harvester.Platform.Input;

public sealed partial class InputAction
{
    /// <summary>What a started, performed or canceled callback is told: the action, the phase and the value then.</summary>
    public readonly struct CallbackContext
    {
        private readonly Vector2 value;
        private readonly bool isVector;

        internal CallbackContext(InputAction action, InputActionPhase phase, InputControl? control, Vector2 value, bool isVector)
        {
            Action = action;
            Phase = phase;
            Control = control;
            this.value = value;
            this.isVector = isVector;
        }

        public InputAction Action { get; }

        public InputActionPhase Phase { get; }

        /// <summary>The control that drove the action, or null (a canceled callback after a release may have none).</summary>
        public InputControl? Control { get; }

        /// <summary>The action's value at the moment of the callback.</summary>
        public T ReadValue<T>() where T : struct => ValueReader.Read<T>(value, isVector, Action);
    }
}
