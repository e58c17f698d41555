using System.Numerics;
using Harvester.Game.Harvest;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Content;

/// <summary>
/// The bin on the harvester's back and its slots. Slots fill a heap from the bin floor upward, layer by
/// layer; a slot gets its hidden model per crop type with its first crop (<see cref="SlotModels"/>). Enough
/// slots for the capacity power-up.
/// </summary>
internal static class StorageBuilder
{
    public const int Columns = 7;
    public const int Rows = 5;
    public const float ColumnStep = 0.36f;
    public const float RowStep = 0.42f;
    public const float LayerStep = 0.2f;

    public static readonly Color BinColor = Color.FromBytes(226, 180, 40);

    public static (CropStorage Storage, Transform PackingZone) Build(Engine engine, SceneObject harvester)
    {
        var bin = engine.CreateObject("Bin", harvester);
        bin.Transform.LocalPosition = new Vector3(0f, 2.1f, -1.1f);
        SceneParts.Block(bin, new Vector3(2.8f, 0.12f, 2.4f), BinColor);
        SceneParts.Block(bin, new Vector3(2.8f, 0.9f, 0.1f), BinColor, new Vector3(0f, 0.45f, -1.2f));
        SceneParts.Block(bin, new Vector3(2.8f, 0.9f, 0.1f), BinColor, new Vector3(0f, 0.45f, 1.2f));
        SceneParts.Block(bin, new Vector3(0.1f, 0.9f, 2.4f), BinColor, new Vector3(-1.4f, 0.45f, 0f));
        SceneParts.Block(bin, new Vector3(0.1f, 0.9f, 2.4f), BinColor, new Vector3(1.4f, 0.45f, 0f));

        var storageObject = engine.CreateObject("Storage", bin);
        var hames = engine.CreateObject("Hames", storageObject);
        hames.Transform.LocalPosition = new Vector3(0f, 0.16f, 0f);

        var packingZone = engine.CreateObject("Packing Zone", bin);
        packingZone.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);

        var random = new GameRandom(1500);
        var slots = new SceneObject[HarvesterSizes.SlotCount];
        var payouts = new Economy.SlotPayout[HarvesterSizes.SlotCount];
        for (int i = 0; i < HarvesterSizes.SlotCount; i++)
        {
            slots[i] = BuildSlot(engine, hames, i, random);
            payouts[i] = slots[i].AddComponent<Economy.SlotPayout>();
        }

        var storage = storageObject.AddComponent<CropStorage>();
        storage.Slots = slots;
        // Room for a full bin from the start: the first fill would otherwise grow the list in play.
        storage.SlotCropTypes.EnsureCapacity(slots.Length);
        storage.SlotsRoot = hames.Transform;
        storageObject.AddComponent<Economy.SlotPayouts>().Payouts = payouts;
        storageObject.AddComponent<SlotModelsBuilder>().Storage = storage;
        return (storage, packingZone.Transform);
    }

    public static Vector3 SlotPosition(int i, GameRandom random)
    {
        int perLayer = Columns * Rows;
        int layer = i / perLayer;
        int j = i % perLayer;
        // Odd layers sit in the gaps of the layer below, as a real heap settles.
        float shift = (layer & 1) == 0 ? 0f : 0.5f;
        float x = (j % Columns - (Columns - 1) / 2f + shift * 0.5f) * ColumnStep;
        float z = (j / Columns - (Rows - 1) / 2f + shift * 0.5f) * RowStep;
        return new Vector3(x + random.Range(-0.05f, 0.05f), layer * LayerStep + random.Range(0f, 0.05f), z + random.Range(-0.05f, 0.05f));
    }

    private static SceneObject BuildSlot(Engine engine, SceneObject hames, int i, GameRandom random)
    {
        var slot = engine.CreateObject($"Slot {i}", hames);
        slot.Transform.LocalPosition = SlotPosition(i, random);
        slot.Transform.LocalEulerAngles = new Vector3(random.Range(60f, 110f), random.Range(0f, 360f), 0f);
        // Its crop models come with its first crop (SlotModels); its payment is added by the caller.
        return slot;
    }
}
