namespace Tarvo.Engine;

/// <summary>A scene of the build list: its index and name.</summary>
public readonly record struct Scene(int buildIndex, string name)
{
    public bool IsValid => buildIndex >= 0;
}

/// <summary>A background scene load: progress rises to 0.9, then waits for activation.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(int index, double startedAt)
    {
        Index = index;
        StartedAt = startedAt;
    }

    internal readonly int Index;
    internal readonly double StartedAt;

    /// <summary>0..0.9 while loading, 0.9 while held, 1 once the scene is active.</summary>
    public float progress { get; internal set; }

    /// <summary>While false the loaded scene waits at 0.9 and never replaces the current one.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public bool isDone { get; internal set; }

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>The build list and scene switching. A load destroys every object that is not persistent.</summary>
public static class SceneManager
{
    /// <summary>Real seconds a background load takes before it is ready to activate.</summary>
    public static float BackgroundLoadSeconds = 0.6f;

    private static readonly SortedDictionary<int, (string name, Action<Scene> build)> BuildList = new();
    private static Scene active = new(-1, "");
    private static int? pendingIndex;
    private static readonly List<AsyncOperation> Loading = new();

    public static event Action<Scene>? sceneLoaded;

    public static int sceneCountInBuildSettings => BuildList.Count;

    /// <summary>Registers a scene builder: a function that creates the scene's objects.</summary>
    public static void Register(int buildIndex, string name, Action<Scene> builder) =>
        BuildList[buildIndex] = (name, builder);

    public static void ClearBuildList()
    {
        BuildList.Clear();
        ResetState();
    }

    internal static void ResetState()
    {
        active = new Scene(-1, "");
        pendingIndex = null;
        Loading.Clear();
    }

    public static Scene GetActiveScene() => active;

    public static int IndexOf(string name)
    {
        foreach (var (i, e) in BuildList)
            if (e.name == name) return i;
        return -1;
    }

    /// <summary>Switches at the end of the current frame, as the engine this mimics does.</summary>
    public static void LoadScene(int buildIndex)
    {
        if (!BuildList.ContainsKey(buildIndex))
        {
            Debug.LogError($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list.");
            return;
        }
        pendingIndex = buildIndex;
    }

    public static void LoadScene(string name)
    {
        var i = IndexOf(name);
        if (i < 0)
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it is not in the build list.");
            return;
        }
        LoadScene(i);
    }

    public static AsyncOperation? LoadSceneAsync(int buildIndex)
    {
        if (!BuildList.ContainsKey(buildIndex))
        {
            Debug.LogError($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list.");
            return null;
        }
        var op = new AsyncOperation(buildIndex, Time.realtimeSinceStartup);
        Loading.Add(op);
        return op;
    }

    public static AsyncOperation? LoadSceneAsync(string name)
    {
        var i = IndexOf(name);
        if (i >= 0) return LoadSceneAsync(i);
        Debug.LogError($"Scene '{name}' couldn't be loaded because it is not in the build list.");
        return null;
    }

    /// <summary>Loads a scene now, in the middle of nothing: hosts use it for the first scene.</summary>
    public static void LoadImmediately(int buildIndex)
    {
        if (!BuildList.ContainsKey(buildIndex)) throw new ArgumentException($"no scene {buildIndex} in the build list");
        Switch(buildIndex);
    }

    internal static void ProcessPending()
    {
        // Background loads: progress with real time, activate at the first tick after release.
        if (Loading.Count > 0)
        {
            var now = Time.realtimeSinceStartup;
            foreach (var op in Loading.ToArray())
            {
                var t = BackgroundLoadSeconds <= 0 ? 1f : (float)((now - op.StartedAt) / BackgroundLoadSeconds);
                op.progress = MathF.Min(0.9f, 0.9f * MathF.Min(1f, t));
                if (op.progress >= 0.9f && op.allowSceneActivation && pendingIndex is null)
                {
                    Loading.Remove(op);
                    Switch(op.Index);
                    op.Complete();
                    return;
                }
            }
        }
        if (pendingIndex is int idx)
        {
            pendingIndex = null;
            Loading.Clear();
            Switch(idx);
        }
    }

    private static void Switch(int index)
    {
        var (name, build) = BuildList[index];
        Runtime.Current.ClearScene();
        Loading.Clear();
        active = new Scene(index, name);
        try { build(active); }
        catch (Exception e) { Debug.LogException(e, "Scene " + name); }
        sceneLoaded?.Invoke(active);
    }
}
