using Harvester.Platform.Scenes;

namespace Harvester.Game.State;

/// <summary>
/// The components the game keeps as one live copy across scene loads (the ad gateway, the analytics and
/// attribution handlers, the start-up sequence). A start-up scene loaded again builds another copy; the
/// first one stays and the newcomer is destroyed.
/// </summary>
public sealed class LiveCopies
{
    private readonly Dictionary<Type, Component> live = new();

    /// <summary>
    /// Makes <paramref name="copy"/> the live copy of its kind and keeps its object across scene loads, or, when
    /// another live copy exists, destroys the newcomer's object. True when <paramref name="copy"/> was kept.
    /// </summary>
    public bool KeepOnlyOne<T>(T copy) where T : Component
    {
        if (live.TryGetValue(typeof(T), out var other) && other.SceneObject.IsAlive)
        {
            copy.Destroy(copy.SceneObject);
            return false;
        }
        live[typeof(T)] = copy;
        copy.SceneObject.KeepAcrossSceneLoads();
        return true;
    }

    /// <summary>The live copy of a kind, or null when none has been kept.</summary>
    public T? Get<T>() where T : Component => live.TryGetValue(typeof(T), out var c) ? (T)c : null;

    public bool IsLive<T>(T copy) where T : Component => live.TryGetValue(typeof(T), out var c) && ReferenceEquals(c, copy);

    /// <summary>Forgets a destroyed copy, so that the next one built is kept.</summary>
    public void Release<T>(T copy) where T : Component
    {
        if (IsLive(copy)) live.Remove(typeof(T));
    }
}
