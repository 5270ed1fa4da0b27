namespace Tessix.Engine;

/// <summary>
/// One running game: its objects, scenes, time, log, preferences, random source, systems and every
/// per-host static (<see cref="HostLocal{T}"/>). A headless host is stepped by the caller with
/// <see cref="Step"/>; <see cref="RunRealtime"/> drives it from a platform's clock instead.
/// Several hosts can live in one process; each thread has one <see cref="Current"/> host at a time.
/// </summary>
public sealed class EngineHost : IDisposable
{
    [ThreadStatic] private static EngineHost? current;

    private readonly List<IHostSystem> systems = [];
    private object?[] slots = new object?[32];
    private bool disposed;

    public EngineHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Time = new FrameClock(Options.FixedDeltaTime);
        Log = new LogBuffer(Options.LogCapacity, Options.LogToConsole, Options.Name, () => Time.FrameCount);
        Random = new GameRandom(Options.RandomSeed);
        Preferences = new PreferenceStore(Options.PreferencesPath ?? PreferenceStore.DefaultPath, Log);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Templates = new TemplateRegistry();
        Scenes = new SceneManager(this);
        Objects = new ObjectRegistry(this);
        current = this;
    }

    /// <summary>The host whose turn it is on this thread: the one last created, stepped or entered.</summary>
    public static EngineHost Current =>
        current ?? throw new InvalidOperationException("No engine host is current on this thread: create one, step one or call Enter().");

    public static EngineHost? CurrentOrNull => current;

    public HostOptions Options { get; }

    public bool IsHeadless => Options.Headless;

    public FrameClock Time { get; }

    public ScreenInfo Screen { get; } = new();

    public LogBuffer Log { get; }

    public GameRandom Random { get; }

    public PreferenceStore Preferences { get; }

    public TemplateRegistry Templates { get; }

    public SceneManager Scenes { get; }

    public ObjectRegistry Objects { get; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>Grows whenever any transform of this host may have moved; lets physics skip syncing when nothing did.</summary>
    internal int TransformEpoch;

    internal RoutineScheduler Routines { get; }

    internal DelayedCallScheduler DelayedCalls { get; }

    /// <summary>True while a frame is running.</summary>
    public bool InFrame { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Told the time of each part of every frame while set (benchmarks); null measures nothing.</summary>
    public IFrameProfiler? Profiler { get; set; }

    /// <summary>Behaviours that currently get an update each frame.</summary>
    public int UpdatingBehaviourCount => Lifecycle.UpdatingCount;

    public int RunningRoutineCount => Routines.Count;

    public int PendingDelayedCallCount => DelayedCalls.Count;

    /// <summary>Asks the real-time loop to stop after this frame; behaviours hear OnApplicationQuit.</summary>
    public void Quit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        using var _ = Enter();
        foreach (var behaviour in Objects.FindObjectsOfType<Behaviour>())
        {
            try
            {
                behaviour.RunOnApplicationQuit();
            }
            catch (Exception exception)
            {
                Log.Write(LogLevel.Error, $"{behaviour.GetType().Name}.OnApplicationQuit failed: {exception}");
            }
        }
    }

    public void AddSystem(IHostSystem system) => systems.Add(system);

    public T? GetSystem<T>() where T : class, IHostSystem
    {
        foreach (var system in systems)
        {
            if (system is T match)
                return match;
        }
        return null;
    }

    /// <summary>Makes this host current on this thread until the scope is disposed.</summary>
    public HostScope Enter()
    {
        var previous = current;
        current = this;
        return new HostScope(previous);
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds, and leaves this host current.</summary>
    public void Step(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (InFrame)
            throw new InvalidOperationException("Step was called from inside a frame.");
        current = this;
        InFrame = true;
        try
        {
            RunFrame(deltaTime);
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Steps frames of <paramref name="deltaTime"/> until <paramref name="condition"/> holds; false if game time ran out first.</summary>
    public bool StepUntil(Func<bool> condition, float timeoutSeconds, float deltaTime = 1f / 60f)
    {
        current = this;
        var elapsed = 0f;
        while (!condition())
        {
            if (elapsed >= timeoutSeconds)
                return false;
            Step(deltaTime);
            elapsed += deltaTime;
        }
        return true;
    }

    /// <summary>Runs frames in real time until the platform closes or the game quits.</summary>
    public void RunRealtime(IFramePlatform platform)
    {
        if (!systems.Contains(platform))
            AddSystem(platform);
        var last = platform.Now;
        while (!platform.ShouldClose && !QuitRequested)
        {
            var now = platform.Now;
            Step((float)(now - last));
            last = now;
            platform.WaitForNextFrame();
        }
        if (!QuitRequested)
            Quit();
    }

    // The order of a frame; every phase sees the results of the ones before it. With a profiler set, each phase,
    // behaviour and system is timed; without one, nothing reads the clock.
    private void RunFrame(float deltaTime)
    {
        var profiler = Profiler;
        Time.BeginFrame(deltaTime);
        ForEachSystem(static s => s.OnInput(), "OnInput", FrameStage.Input, profiler);
        ForEachSystem(static s => s.OnReceive(), "OnReceive", FrameStage.Receive, profiler);

        // Start steps come before a behaviour's first fixed update as well as its first update.
        var t = ProfileMark.Start(profiler);
        Lifecycle.RunStarts();
        t.End(profiler, FrameStage.Starts, null);
        while (Time.TryBeginFixedStep())
        {
            try
            {
                Lifecycle.RunFixedUpdates(profiler);
                RunFixedStepSystems(Time.FixedDeltaTime, profiler);
            }
            finally
            {
                Time.EndFixedStep();
            }
            t = ProfileMark.Start(profiler);
            Lifecycle.RunStarts();
            t.End(profiler, FrameStage.Starts, null);
        }

        t = ProfileMark.Start(profiler);
        Lifecycle.RunStarts();
        t.End(profiler, FrameStage.Starts, null);
        Lifecycle.RunUpdates(profiler);
        t = ProfileMark.Start(profiler);
        Routines.ResumeFrame();
        t = t.End(profiler, FrameStage.Routines, null);
        DelayedCalls.RunDue();
        t.End(profiler, FrameStage.DelayedCalls, null);
        Lifecycle.RunLateUpdates(profiler);
        ForEachSystem(static s => s.OnDraw(), "OnDraw", FrameStage.Draw, profiler);
        t = ProfileMark.Start(profiler);
        Routines.ResumeEndOfFrame();
        t = t.End(profiler, FrameStage.EndOfFrame, null);
        Objects.ProcessDestroyQueue();
        t = t.End(profiler, FrameStage.Destroy, null);
        Scenes.ProcessPending(Time.FrameCount);
        t = t.End(profiler, FrameStage.Scenes, null);
        Preferences.Save();
        t.End(profiler, FrameStage.Preferences, null);
        ForEachSystem(static s => s.OnFrameEnd(), "OnFrameEnd", FrameStage.FrameEnd, profiler);
        Time.EndFrame();
    }

    private void RunFixedStepSystems(float step, IFrameProfiler? profiler)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            var started = ProfileMark.Start(profiler);
            try
            {
                systems[i].OnFixedStep(step);
            }
            catch (Exception exception)
            {
                Log.Write(LogLevel.Error, $"{systems[i].GetType().Name}.OnFixedStep failed: {exception}");
            }
            started.End(profiler, FrameStage.FixedStep, systems[i].GetType());
        }
    }

    private void ForEachSystem(Action<IHostSystem> phase, string name, FrameStage stage, IFrameProfiler? profiler)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            var started = ProfileMark.Start(profiler);
            Guard(systems[i], name, phase);
            started.End(profiler, stage, systems[i].GetType());
        }
    }

    private void Guard(IHostSystem system, string phase, Action<IHostSystem> call)
    {
        try
        {
            call(system);
        }
        catch (Exception exception)
        {
            Log.Write(LogLevel.Error, $"{system.GetType().Name}.{phase} failed: {exception}");
        }
    }

    internal ref object? Slot(int index)
    {
        if (index >= slots.Length)
            Array.Resize(ref slots, Math.Max(index + 1, slots.Length * 2));
        return ref slots[index];
    }

    public void Dispose()
    {
        if (disposed)
            return;
        using (Enter())
        {
            foreach (var scene in Scenes.AllScenes().ToArray())
            {
                foreach (var root in scene.GetRootObjects())
                    Objects.DestroyObjectNow(root);
            }
            Preferences.Save();
            foreach (var system in systems)
                Guard(system, "OnShutdown", static s => s.OnShutdown());
        }
        disposed = true;
        if (current == this)
            current = null;
    }

    public readonly struct HostScope(EngineHost? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }
}
