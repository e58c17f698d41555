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
    private readonly InputProcessor[][] partProcessors;
    private readonly InputProcessor[] processors;

    public BindingSource(InputControl control, InputProcessor[] processors)
    {
        this.control = control;
        this.processors = processors;
        partControls = [];
        partRoles = [];
        partProcessors = [];
        IsVector = control.Kind == InputControlKind.Vector2;
    }

    public BindingSource(CompositeBinding composite, InputControl[] partControls, int[] partRoles, InputProcessor[][] partProcessors, InputProcessor[] processors)
    {
        this.composite = composite;
        this.partControls = partControls;
        this.partRoles = partRoles;
        this.partProcessors = partProcessors;
        this.processors = processors;
        IsVector = composite.IsVector;
    }

    /// <summary>Whether the value is two-component (else scalar, in X).</summary>
    public bool IsVector { get; }

    /// <summary>The value after the binding's and then the action's processors.</summary>
    public Vector2 Evaluate(InputProcessor[] actionProcessors, out InputControl? driver, out bool changed)
    {
        Vector2 value;
        if (control is not null)
        {
            value = Apply(processors, control.ReadVector2());
            driver = control;
            changed = control.ChangedThisFrame;
        }
        else
        {
            Span<float> parts = stackalloc float[4];
            parts.Clear();
            driver = null;
            changed = false;
            float strongest = 0f;
            for (int i = 0; i < partControls.Length; i++)
            {
                var part = partControls[i];
                changed |= part.ChangedThisFrame;
                float actuation = part.MagnitudeOf(Apply(partProcessors[i], part.ReadVector2()));
                int role = partRoles[i];
                if (actuation > parts[role]) parts[role] = actuation;
                if (actuation > strongest)
                {
                    strongest = actuation;
                    driver = part;
                }
            }
            value = Apply(processors, composite!.Combine(parts[..composite.PartCount]));
        }
        return Apply(actionProcessors, value);
    }

    private static Vector2 Apply(InputProcessor[] list, Vector2 value)
    {
        for (int i = 0; i < list.Length; i++) value = list[i].Process(value);
        return value;
    }
}
