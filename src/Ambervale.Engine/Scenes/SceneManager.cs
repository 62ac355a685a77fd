using Ambervale.Engine.Core;

namespace Ambervale.Engine.Scenes;

/// <summary>
/// Scenes by name or build index from the build list. A load is applied at the start of the next
/// frame and replaces every loaded scene; objects marked to survive are kept.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneDefinition> _buildList = new();
    private int _pendingIndex = -1;

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene("DontDestroyOnLoad", -1);
        ActiveScene = new Scene("Untitled", -1);
    }

    /// <summary>The scene that holds objects that survive loads.</summary>
    public Scene Persistent { get; }

    /// <summary>The scene being played. Objects created outside a build land here.</summary>
    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<SceneDefinition> BuildList => _buildList;

    public bool IsLoadPending => _pendingIndex >= 0;

    /// <summary>Raised after a scene has been built and its components created and enabled.</summary>
    public event Action<Scene>? SceneLoaded;

    public void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        _buildList.Clear();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in scenes)
        {
            if (!names.Add(s.Name)) throw new ArgumentException($"scene '{s.Name}' is in the build list twice");
            _buildList.Add(s);
        }
    }

    public int BuildIndexOf(string name)
    {
        for (int i = 0; i < _buildList.Count; i++)
            if (_buildList[i].Name == name) return i;
        return -1;
    }

    /// <summary>Requests the scene by name; throws <see cref="SceneLoadException"/> when it is not in the build list.</summary>
    public void LoadScene(string name)
    {
        int index = BuildIndexOf(name);
        if (index < 0)
            throw new SceneLoadException($"Scene '{name}' couldn't be loaded because it has not been added to the build list.");
        _pendingIndex = index;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
            throw new SceneLoadException($"Scene with build index {buildIndex} couldn't be loaded: the build list has {_buildList.Count} scenes.");
        _pendingIndex = buildIndex;
    }

    /// <summary>Keeps <paramref name="obj"/> (a root) alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        root.Object.Scene?.RemoveRoot(root.Object);
        root.Object.MoveToScene(Persistent);
        Persistent.AddRoot(root.Object);
    }

    internal void ApplyPendingLoad()
    {
        if (_pendingIndex < 0) return;
        int index = _pendingIndex;
        _pendingIndex = -1;
        var def = _buildList[index];

        var old = ActiveScene;
        old.IsLoaded = false;
        var doomed = new List<SceneObject>(old.Roots);
        foreach (var o in doomed) _world.Destroy(o);
        _world.RemoveDestroyed();

        var scene = new Scene(def.Name, index);
        ActiveScene = scene;
        _world.BeginBuild();
        try
        {
            def.Build(_world);
        }
        catch (Exception e)
        {
            _world.Log.Error($"building scene '{def.Name}' failed: {e}");
        }
        finally
        {
            _world.EndBuild();
        }
        SceneLoaded?.Invoke(scene);
    }
}
