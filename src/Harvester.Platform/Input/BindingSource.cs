using System.Numerics;

namespace Harvester.Platform.Input;

/// <summary>
/// A binding resolved to controls at enable time: one control, or a composite with its part controls.
/// Evaluating it each update only walks these arrays.
/// </summary>
internal sealed class BindingSource
{
    private readonly InputControl? control;
    private readonly CompositeBinding? composite;
    private readonly InputControl[] partControls;
    private readonly int[] partRoles;

    public BindingSource(InputControl control)
    {
        this.control = control;
        partControls = [];
        partRoles = [];
        IsVector = control.Kind == InputControlKind.Vector2;
    }

    public BindingSource(CompositeBinding composite, InputControl[] partControls, int[] partRoles)
    {
        this.composite = composite;
        this.partControls = partControls;
        this.partRoles = partRoles;
        IsVector = composite.IsVector;
    }

    /// <summary>Whether the value is two-component (else scalar, in X).</summary>
    public bool IsVector { get; }

    /// <summary>The binding's value: its control's, or its composite's made of its parts.</summary>
    public Vector2 Evaluate(out InputControl? driver, out bool changed)
    {
        if (control is not null)
        {
            driver = control;
            changed = control.ChangedThisFrame;
            return control.ReadVector2();
        }
        Span<float> parts = stackalloc float[4];
        parts.Clear();
        driver = null;
        changed = false;
        float strongest = 0f;
        for (int i = 0; i < partControls.Length; i++)
        {
            var part = partControls[i];
            changed |= part.ChangedThisFrame;
            float actuation = part.MagnitudeOf(part.ReadVector2());
            int role = partRoles[i];
            if (actuation > parts[role]) parts[role] = actuation;
            if (actuation > strongest)
            {
                strongest = actuation;
                driver = part;
            }
        }
        return composite!.Combine(parts[..composite.PartCount]);
    }
}
