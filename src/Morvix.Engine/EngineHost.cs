using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Engine;

/// <summary>
/// One running engine: the clock, the frame loop, the loaded scene with the surviving objects,
/// the scene builders, the logger factory, the UI and the platform services (the defaults of
/// <see cref="DefaultServices"/> until a backend replaces them). A backend (the desktop window or the headless test host) calls <see cref="Step"/> once a frame.
/// </summary>
public sealed class EngineHost
{
    private readonly Dictionary<string, Action<Scene>> sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<SceneObject> survivors = [];
    // What a frame calls, in tree order: the shown behaviours with a frame or a first frame to run and
    // the shown objects with work. Collected again only after the tree changed or an object got work, so
    // the rectangles, images and labels of a large screen cost a frame nothing.
    private readonly List<Behaviour> frameBehaviours = new(256);
    private readonly List<SceneObject> workObjects = new(64);
    private readonly List<SceneObject> shownObjects = new(1024);
    private long frameListVersion = -1;
    private bool firstFramesListed;
    private long treeVersion;
    private readonly Stack<SceneObject> walk = new(64);
    private readonly ILogger log;
    private readonly long startTimestamp;
    private long lastTicks;
    private bool stepping;
    private string? pendingScene;
    private bool quitting;

    public EngineHost(TimeProvider clock, ILoggerFactory? loggerFactory = null)
    {
        Clock = clock;
        LoggerFactory = loggerFactory ?? NullLoggerFactory.Instance;
        log = LoggerFactory.CreateLogger("Engine");
        startTimestamp = clock.GetTimestamp();
        DefaultServices.Register(Services, LoggerFactory);
        UI = new UISystem(this);
        CurrentScene = new Scene(this, "");
    }

    public TimeProvider Clock { get; }
    public ILoggerFactory LoggerFactory { get; }
    public ServiceRegistry Services { get; } = new();

    /// <summary>The shown canvases, layout, drawing and input routing of this host.</summary>
    public UISystem UI { get; }

    /// <summary>Made on first use by <see cref="MainThreadQueue.For"/>.</summary>
    internal MainThreadQueue? MainThreadQueue { get; set; }
    public Scene CurrentScene { get; private set; }
    public IReadOnlyList<SceneObject> Survivors => survivors;

    public int TargetFrameRate { get; set; } = 30;
    public TimeSpan FrameInterval => TimeSpan.FromTicks(TimeSpan.TicksPerSecond / Math.Max(1, TargetFrameRate));

    /// <summary>Frames stepped so far; 0 before the first frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Time since the host started, read from the clock at the start of each frame.</summary>
    public long TimeTicks { get; private set; }
    public double Time => (double)TimeTicks / TimeSpan.TicksPerSecond;
    public float DeltaSeconds { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Raised after a scene has been built and has become the current scene.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised once when <see cref="Quit"/> is called, after the behaviours heard of it.</summary>
    public event Action? QuitRequested;

    public void RegisterScene(string name, Action<Scene> build) => sceneBuilders[name] = build;

    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    /// <summary>The names of the registered scenes, in no particular order.</summary>
    public IEnumerable<string> RegisteredScenes => sceneBuilders.Keys;

    /// <summary>
    /// Loads a scene by name: destroys the current scene's objects (not the surviving ones) and builds
    /// the new one. Asked for during a frame, it happens at the end of that frame.
    /// </summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name))
        {
            log.LogError("Scene {Scene} is not registered", name);
            return;
        }
        if (stepping) pendingScene = name;
        else SwitchScene(name);
    }

    /// <summary>Creates an object under a parent, or as a root of the current scene.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent == null) return CreateRoot(name, CurrentScene);
        ObjectDisposedException.ThrowIf(parent.IsDestroyed, parent);
        var obj = new SceneObject(this, name);
        obj.SetParentInitial(parent);
        return obj;
    }

    internal SceneObject CreateRoot(string name, Scene scene)
    {
        var obj = new SceneObject(this, name) { OwnerScene = scene };
        scene.roots.Add(obj);
        FrameListChanged();
        return obj;
    }

    /// <summary>Keeps an object (moved to the top level if needed) across scene changes.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.Survives) return;
        obj.SetParent(null);
        RemoveRoot(obj);
        obj.Survives = true;
        obj.OwnerScene = null;
        survivors.Add(obj);
        FrameListChanged();
    }

    /// <summary>Finds a shown object by name in the loaded scene and among the surviving objects.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in CurrentScene.roots)
            if (FindShown(root, name) is { } found) return found;
        foreach (var root in survivors)
            if (FindShown(root, name) is { } found) return found;
        return null;
    }

    private static SceneObject? FindShown(SceneObject obj, string name)
    {
        if (!obj.ActiveSelf) return null;
        if (obj.Name == name) return obj;
        foreach (var c in obj.Children)
            if (FindShown(c, name) is { } found) return found;
        return null;
    }

    /// <summary>Steps one frame: first-frame and frame calls, then tasks, schedules and tweens.</summary>
    public void Step()
    {
        if (quitting) return;
        var now = Clock.GetElapsedTime(startTimestamp).Ticks;
        DeltaSeconds = (float)((double)(now - lastTicks) / TimeSpan.TicksPerSecond);
        lastTicks = now;
        TimeTicks = now;
        FrameCount++;
        stepping = true;
        try
        {
            if (frameListVersion != treeVersion) CollectFrameList();
            // A behaviour hidden or destroyed earlier in the frame is no longer shown, so it is skipped.
            foreach (var b in frameBehaviours)
                if (b.IsShown) b.Frame(DeltaSeconds);
            // Behaviours that only needed their first frame leave the list now.
            if (firstFramesListed) FrameListChanged();
            foreach (var obj in workObjects) StepWork(obj);
        }
        finally
        {
            stepping = false;
        }
        if (pendingScene is { } next)
        {
            pendingScene = null;
            SwitchScene(next);
        }
    }

    private void StepWork(SceneObject obj)
    {
        var work = obj.work;
        if (work.Count == 0) return;
        for (var i = 0; i < work.Count; i++)
        {
            var w = work[i];
            if (w.IsRunning && w.StartedFrame != FrameCount) w.Step();
        }
        work.RemoveAll(static w => !w.IsRunning);
    }

    /// <summary>An object was created, moved, shown, hidden or destroyed, got a behaviour, or got work while it had none.</summary>
    internal void FrameListChanged() => treeVersion++;

    /// <summary>Changes with every change to the tree (and when an object gets work).</summary>
    internal long TreeVersion => treeVersion;

    private void CollectFrameList()
    {
        frameListVersion = treeVersion;
        frameBehaviours.Clear();
        workObjects.Clear();
        firstFramesListed = false;
        PushShown(survivors);
        PushShown(CurrentScene.roots);
        foreach (var obj in shownObjects)
        {
            // By index: enumerating the read-only list would box its enumerator for every object.
            var behaviours = obj.Behaviours;
            for (var i = 0; i < behaviours.Count; i++)
            {
                var b = behaviours[i];
                if (!b.IsShown || (b.FirstFrameDone && !b.HasOnFrame)) continue;
                frameBehaviours.Add(b);
                firstFramesListed |= !b.FirstFrameDone;
            }
            if (obj.work.Count > 0) workObjects.Add(obj);
        }
        shownObjects.Clear();
    }

    // Pre-order without recursion or allocation, so a frame of a large scene stays cheap.
    private void PushShown(List<SceneObject> roots)
    {
        for (var r = roots.Count - 1; r >= 0; r--)
            if (roots[r].ActiveSelf) walk.Push(roots[r]);
        while (walk.Count > 0)
        {
            var obj = walk.Pop();
            shownObjects.Add(obj);
            var children = obj.Children;
            for (var c = children.Count - 1; c >= 0; c--)
                if (children[c].ActiveSelf) walk.Push(children[c]);
        }
    }

    /// <summary>Tells the shown behaviours that the application goes to the background or comes back.</summary>
    public void Pause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        ForEachBehaviour(b => { if (b.IsShown) b.Guard(() => b.OnPause(paused), nameof(Behaviour.OnPause)); });
    }

    /// <summary>Tells every created behaviour that the application quits, then raises <see cref="QuitRequested"/>.</summary>
    public void Quit()
    {
        if (quitting) return;
        quitting = true;
        ForEachBehaviour(b => { if (b.IsCreated) b.Guard(b.OnQuit, nameof(Behaviour.OnQuit)); });
        QuitRequested?.Invoke();
    }

    public bool IsQuitting => quitting;

    private void ForEachBehaviour(Action<Behaviour> call)
    {
        var all = new List<SceneObject>();
        void Collect(SceneObject o) { all.Add(o); foreach (var c in o.Children) Collect(c); }
        foreach (var r in survivors) Collect(r);
        foreach (var r in CurrentScene.roots) Collect(r);
        foreach (var o in all)
            foreach (var b in o.Behaviours.ToArray())
                if (!o.IsDestroyed) call(b);
    }

    private void SwitchScene(string name)
    {
        foreach (var root in CurrentScene.roots.ToArray()) root.Destroy();
        var scene = new Scene(this, name);
        CurrentScene = scene;
        FrameListChanged();
        try { sceneBuilders[name](scene); }
        catch (Exception e) { log.LogError(e, "Building scene {Scene} failed", name); }
        log.LogInformation("Scene {Scene} loaded", name);
        SceneLoaded?.Invoke(scene);
    }

    internal List<SceneObject> RootsOf(SceneObject obj) =>
        obj.Survives ? survivors : (obj.OwnerScene ?? CurrentScene).roots;

    internal void AddRoot(SceneObject obj)
    {
        FrameListChanged();
        if (obj.Survives) survivors.Add(obj);
        else
        {
            obj.OwnerScene ??= CurrentScene;
            obj.OwnerScene.roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj)
    {
        FrameListChanged();
        RootsOf(obj).Remove(obj);
    }
}
