using Harvester.Platform.Mathematics;

namespace Harvester.Game.Common;

/// <summary>One crop type: what it is called, the model drawn for it, the tint of its cut burst and its counter.</summary>
/// <param name="Number">The type number the level data, the crops and the storage slots use.</param>
/// <param name="Name">Its name in object names.</param>
/// <param name="Model">The generated mesh the renderer draws for it, standing, flying and in storage.</param>
/// <param name="Color">The tint of its cut burst and of its counter's icon.</param>
/// <param name="Counter">Its entry in the level's crop counts.</param>
public sealed record CropKind(int Number, string Name, string Model, Color Color, int Counter);
