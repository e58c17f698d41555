using System.Numerics;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Physics;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;
using Harvester.Platform.Services;
using Harvester.Platform.Time;

namespace Harvester.Platform;

/// <summary>
/// One running game world: scenes, objects, the frame loop, physics, routines, time, input and the
/// services it talks to. Nothing here is static; a test can run several engines side by side.
/// </summary>
public sealed partial class Engine
{
    // Objects leaving play at the end of the frame, in the order asked: destroyed, or only retired (deactivated).
    // Room for a busy frame's retired flying crops from the start: the queues never grow in play.
    private List<(SceneObject Object, bool Retire)> destroyQueue = new(256);
    private List<(SceneObject Object, bool Retire)> destroyBatch = new(256);
    private readonly List<ComponentError> errors = new();
    private int nextObjectId;
    private int pendingSceneLoad = -1;
    private bool quitRequested;
    private IClock clock;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new MemoryLog();
        clock = options.Clock ?? new SystemClock();
        ClockRates = new ClockRateWatch(clock);
        Random = new GameRandom(options.Seed);
        Time = new GameTime();
        Objects = new ObjectRegistry();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Scenes = options.Scenes ?? new SceneRegistry();
        InitialiseSubsystems(options);
    }

    public ILog Log { get; }
    /// <summary>The wall clock ("now"); the speed check compares the frame clock against it.</summary>
    public IClock Clock
    {
        get => clock;
        set
        {
            clock = value ?? throw new ArgumentNullException(nameof(value));
            ClockRates.WallClock = value;
        }
    }

    /// <summary>The speed check: a host that measures its frames with a real clock hands it that clock.</summary>
    public ClockRateWatch ClockRates { get; }

    public GameRandom Random { get; }
    public GameTime Time { get; }
    public ObjectRegistry Objects { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public SceneRegistry Scenes { get; }
    public EngineServices Services { get; } = new();
    public ScreenInfo Screen { get; } = new();

    /// <summary>Build index of the scene loaded last; -1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Raised after a scene has been built and its creation hooks have run.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Raised for each exception a component lets escape; the frame goes on regardless.</summary>
    public event Action<ComponentError>? ComponentFailed;

    public IReadOnlyList<ComponentError> Errors => errors;

    public bool HasFocus { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public bool QuitRequested => quitRequested;
    public bool HasQuit { get; private set; }

    internal int NextObjectId() => ++nextObjectId;

    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> mainThreadWork = new();

    /// <summary>
    /// Hands work from another thread (a service's callback) to the main thread: it runs at the start of
    /// the next frame, in the order it arrived. Safe to call from any thread.
    /// </summary>
    public void RunOnMainThread(Action work) => mainThreadWork.Enqueue(work);

    private void RunMainThreadWork()
    {
        while (mainThreadWork.TryDequeue(out var work))
        {
            long span = Open();
            try { work(); }
            catch (Exception e) { ReportError(work.Target as Component, "main-thread work", e); }
            Close(span, "main-thread work", work.Target?.GetType(), reopen: false);
        }
    }

    /// <summary>
    /// The one object the game on this engine keeps its shared state in. The engine only holds it; it is a field
    /// rather than an extension because components read it on every frame.
    /// </summary>
    public object? GameData { get; set; }

    private readonly Dictionary<Type, object> extensions = new();

    /// <summary>Attaches a game-wide object (settings, the game's own services) to this engine, one per type.</summary>
    public void SetExtension<T>(T value) where T : class => extensions[typeof(T)] = value;

    public T? GetExtension<T>() where T : class => extensions.TryGetValue(typeof(T), out var v) ? (T)v : null;

    // ---- objects ----

    /// <summary>Creates an object in the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, bool active = true)
    {
        var o = new SceneObject(this, name, parent?.SceneIndex ?? ActiveSceneIndex);
        if (!active) o.SetActiveSilently(false);
        if (parent is not null)
        {
            o.Transform.SetParentOnCreate(parent.Transform);
            if (parent.SurvivesSceneLoads) o.KeepAcrossSceneLoads();
        }
        Objects.RegisterObject(o);
        Lifecycle.ObjectCreated(o);
        return o;
    }

    /// <summary>Requests an object's destruction; it leaves the scene at the end of this frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || o.IsDestroyed || o.DestroyRequested) return;
        o.DestroyRequested = true;
        destroyQueue.Add((o, false));
    }

    /// <summary>
    /// Takes an object out of play at the end of this frame, at the moment and in the order a destroyed one
    /// would leave, but only deactivates it, so that a pool can hand it out again without building a new one.
    /// </summary>
    public void Retire(SceneObject? o)
    {
        if (o is null || o.IsDestroyed || o.DestroyRequested) return;
        destroyQueue.Add((o, true));
    }

    /// <summary>
    /// Copies a template and its subtree. The copy's root is named "Name(Clone)"; references between
    /// objects and components inside the template point to their copies.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null) =>
        ObjectCopier.Copy(this, template, position, rotation, parent);

    // ---- scenes ----

    /// <summary>Asks for a scene; it is loaded at the end of the current frame (the last request wins).</summary>
    public void LoadScene(int buildIndex)
    {
        if (!Scenes.Contains(buildIndex))
        {
            Log.Error($"Scene load refused: no scene has build index {buildIndex}.");
            return;
        }
        pendingSceneLoad = buildIndex;
    }

    /// <summary>Loads a scene at once; hosts use it to boot, the frame loop for requested loads.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        var scene = Scenes.Get(buildIndex);
        UnloadSceneObjects();
        ActiveSceneIndex = buildIndex;
        Lifecycle.BeginDeferredCreation();
        try
        {
            scene.Build(this);
        }
        catch (Exception e)
        {
            ReportError(null, $"building scene {buildIndex} '{scene.Name}'", e);
        }
        finally
        {
            Lifecycle.EndDeferredCreation();
        }
        Lifecycle.ReserveCallLists();
        var handlers = SceneLoaded;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<int>)d)(buildIndex); }
            catch (Exception e) { ReportError(d.Target as Component, "scene-loaded handler", e); }
        }
    }

    private void UnloadSceneObjects()
    {
        var dead = new HashSet<SceneObject>();
        foreach (var o in Objects.All)
        {
            if (!o.SurvivesSceneLoads) dead.Add(o);
        }
        if (dead.Count == 0) return;
        foreach (var o in dead) DeactivateForDestroy(o);
        foreach (var o in dead) FinishDestroy(o, unregister: false);
        Objects.UnregisterMany(dead);
        destroyQueue.RemoveAll(e => dead.Contains(e.Object));
    }

    // ---- the frame ----

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/>: input, fixed steps, frame hooks and routines,
    /// after-frame hooks, <paramref name="draw"/>, then end-of-frame work (routines, destruction, saves, scene load).
    /// </summary>
    public void RunFrame(float realDeltaSeconds, Action? draw = null)
    {
        long span = Open();
        Time.BeginFrame(realDeltaSeconds);
        Audio.BeginFrame();
        RunMainThreadWork();
        SampleClockRates();
        span = Close(span, "frame start");

        UpdateInput();
        span = Close(span, "input");

        // Fixed steps, driven by scaled time.
        Time.Accumulator += Time.FrameDeltaTime;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (Time.Accumulator >= step - 1e-6f && steps < MaxStepsPerFrame)
        {
            Time.Accumulator -= step;
            steps++;
            Time.InPhysicsStep = true;
            try
            {
                var list = Lifecycle.PhysicsList;
                int n = list.Count;
                list.BeginWalk();
                try
                {
                    for (int i = 0; i < n; i++)
                    {
                        var c = list[i];
                        if (c is not null && c.HasStarted) CallHook(c, Hook.PhysicsStep);
                    }
                }
                finally
                {
                    list.EndWalk();
                }
                Physics.Step(step);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
            Lifecycle.PhysicsList.Compact();
        }
        if (steps == MaxStepsPerFrame && Time.Accumulator > step) Time.Accumulator = 0f; // drop a backlog rather than spiral
        span = Close(span, "fixed steps");

        Lifecycle.RunFirstFrames();
        span = Close(span, "first frames");
        RunList(Lifecycle.FrameList, Hook.Frame);
        span = Close(span, "frame hooks");
        Routines.ResumeAfterFrame();
        span = Close(span, "routines");
        UpdateTweens();
        span = Close(span, "tweens");
        RunList(Lifecycle.AfterFrameList, Hook.AfterFrame);
        span = Close(span, "after-frame hooks");

        if (draw is not null)
        {
            try { draw(); }
            catch (Exception e) { ReportError(null, "drawing", e); }
        }
        Close(span, "drawing", reopen: false);

        EndFrame();
    }

    private void SampleClockRates()
    {
        try { ClockRates.Sample(); }
        catch (Exception e) { ReportError(null, "clock rate check", e); } // a detection handler's fault
    }

    /// <summary>Physics steps at most this many times per frame; a longer frame drops the rest.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    private void RunList(UpdateList list, Hook hook)
    {
        int n = list.Count;
        list.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                if (c is not null && c.HasStarted) CallHook(c, hook);
            }
        }
        finally
        {
            list.EndWalk();
        }
        list.Compact();
    }

    private void EndFrame()
    {
        long span = Open();
        Routines.ResumeEndOfFrame();
        span = Close(span, "end-of-frame routines");
        ProcessDestroyQueue();
        span = Close(span, "destruction");
        FlushStores();
        span = Close(span, "save moment");
        if (pendingSceneLoad >= 0)
        {
            int index = pendingSceneLoad;
            pendingSceneLoad = -1;
            LoadSceneNow(index);
        }
        Close(span, "scene load", reopen: false);
    }

    private void ProcessDestroyQueue()
    {
        // Destroyed hooks may destroy more; those go in the next batch of the same frame.
        while (destroyQueue.Count > 0)
        {
            (destroyQueue, destroyBatch) = (destroyBatch, destroyQueue);
            foreach (var (o, retire) in destroyBatch)
            {
                if (o.IsDestroyed) continue;
                if (retire)
                {
                    if (!o.DestroyRequested) o.SetActive(false);
                    continue;
                }
                DeactivateForDestroy(o);
                FinishDestroy(o, unregister: true);
            }
            destroyBatch.Clear();
        }
    }

    private void DeactivateForDestroy(SceneObject o)
    {
        o.DestroyRequested = true;
        o.IsDestroyed = true;
        Lifecycle.RefreshActivation(o);
    }

    private void FinishDestroy(SceneObject o, bool unregister)
    {
        // Children go first, depth first, so a parent's Destroyed hook sees its subtree already gone.
        for (int i = o.ChildCount - 1; i >= 0; i--)
        {
            var child = o.GetChild(i);
            if (!child.IsDestroyed) { child.IsDestroyed = true; Lifecycle.RefreshActivation(child); }
            FinishDestroy(child, unregister);
        }
        foreach (var c in o.ComponentList)
        {
            if (c.IsDestroyed) continue;
            Routines.StopAll(c);
            if (c.WasCreated) CallHook(c, Hook.Destroyed);
            c.IsDestroyed = true;
            Lifecycle.ComponentGone(c);
            Physics.ComponentLive(c, false);
        }
        if (unregister)
        {
            o.Transform.DetachFromParentSilently();
            Objects.UnregisterObject(o);
        }
    }

    // ---- application events ----

    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        Broadcast(Hook.FocusChanged, hasFocus);
        if (!hasFocus) FlushStores(urgent: true);
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Broadcast(Hook.PauseChanged, paused);
        if (paused) FlushStores(urgent: true);
    }

    /// <summary>Asks the host to quit; the host then calls <see cref="Shutdown"/>.</summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>Runs the quitting hooks and writes everything to disk. Safe to call more than once.</summary>
    public void Shutdown()
    {
        if (HasQuit) return;
        HasQuit = true;
        quitRequested = true;
        Broadcast(Hook.Quitting, false);
        FlushStores(urgent: true);
        if (Saves.IsDirty) Log.Error($"Quitting with progress that could not be saved: {Saves.Problem ?? "the disk had not finished the last save in time"}.");
        ShutdownSubsystems();
    }

    private void Broadcast(Hook hook, bool flag)
    {
        foreach (var o in Objects.All.ToArray())
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            foreach (var c in o.ComponentList)
            {
                if (c.IsLive) CallHook(c, hook, flag: flag);
            }
        }
    }

    // ---- hooks and errors ----

    internal void CallHook(Component c, Hook hook, Collider? other = null, bool flag = false)
    {
        if (Ledger is { } ledger)
        {
            long start = ledger.Enter();
            CallHookUnmeasured(c, hook, other, flag);
            ledger.Leave(start, HookNames[(int)hook], c.GetType());
            return;
        }
        CallHookUnmeasured(c, hook, other, flag);
    }

    private void CallHookUnmeasured(Component c, Hook hook, Collider? other, bool flag)
    {
        try
        {
            switch (hook)
            {
                case Hook.Created: c.Created(); break;
                case Hook.Enabled: c.Enabled(); break;
                case Hook.Disabled: c.Disabled(); break;
                case Hook.FirstFrame: c.FirstFrame(); break;
                case Hook.Frame: c.Frame(); break;
                case Hook.PhysicsStep: c.PhysicsStep(); break;
                case Hook.AfterFrame: c.AfterFrame(); break;
                case Hook.TriggerEntered: ((IPhysicsHooks)c).TriggerEntered(other!); break;
                case Hook.TriggerStaying: ((IPhysicsHooks)c).TriggerStaying(other!); break;
                case Hook.TriggerLeft: ((IPhysicsHooks)c).TriggerLeft(other!); break;
                case Hook.ContactStaying: ((IPhysicsHooks)c).ContactStaying(other!); break;
                case Hook.FocusChanged: c.FocusChanged(flag); break;
                case Hook.PauseChanged: c.PauseChanged(flag); break;
                case Hook.Quitting: c.Quitting(); break;
                case Hook.Destroyed: c.Destroyed(); break;
            }
        }
        catch (Exception e)
        {
            ReportError(c, hook.ToString(), e);
        }
    }

    /// <summary>Sends a physics event to every live component of <paramref name="target"/>.</summary>
    internal void DispatchPhysicsEvent(SceneObject target, Hook hook, Collider other)
    {
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Most components of a crop or a part have no handler: the call would do nothing.
            if (c.IsLive && c is IPhysicsHooks) CallHook(c, hook, other);
        }
    }

    /// <summary>
    /// Records a fault a component found without throwing (something it must hand on has nowhere to go): logged
    /// and listed in <see cref="Errors"/> as an escaped exception would be, so the game goes on and a test host fails.
    /// </summary>
    public void ReportFault(Component? c, string where, string message) => ReportError(c, where, new InvalidOperationException(message));

    internal void ReportError(Component? c, string where, Exception e)
    {
        var error = new ComponentError(c?.GetType().Name ?? "engine", c?.SceneObject?.Name ?? "", where, e, Time.FrameCount);
        errors.Add(error);
        Log.Error($"{error.ComponentType} on '{error.ObjectName}' failed in {where}: {e}");
        ComponentFailed?.Invoke(error);
    }
}

/// <summary>An exception a component let escape from one of its hooks.</summary>
public sealed record ComponentError(string ComponentType, string ObjectName, string Where, Exception Exception, long Frame)
{
    public override string ToString() => $"frame {Frame}: {ComponentType} on '{ObjectName}' in {Where}: {Exception.GetType().Name}: {Exception.Message}";
}

public sealed class EngineOptions
{
    public ILog? Log { get; init; }
    public IClock? Clock { get; init; }
    public int? Seed { get; init; }
    public SceneRegistry? Scenes { get; init; }

    /// <summary>Folder of the saved stores; null keeps them in memory only.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The file operations of the saved stores; tests put a failing disk here.</summary>
    internal Storage.StoreDisk? StoreDisk { get; init; }

    /// <summary>Where the saved stores are written: on their own thread (the game), or inside the frame (tests that
    /// look at the files after each frame; <see cref="Hosting.HeadlessHost.SettleSaves"/> is the other way).</summary>
    public Storage.SaveWriting SaveWriting { get; init; } = Storage.SaveWriting.Background;
}
