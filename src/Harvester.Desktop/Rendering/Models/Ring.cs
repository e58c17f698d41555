using Raylib_cs;

namespace Harvester.Desktop.Rendering.Models;

/// <summary>One ring of a turned shape: its height, its radius and its colour; <see cref="Shift"/> bends the axis sideways (x).</summary>
public readonly record struct Ring(float Y, float Radius, Color Color, float Shift = 0f);
