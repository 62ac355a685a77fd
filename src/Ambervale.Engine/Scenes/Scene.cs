using Ambervale.Engine.Core;

namespace Ambervale.Engine.Scenes;

/// <summary>A loaded scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o)
    {
        if (LastIndexOf(o) < 0) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        int i = LastIndexOf(o);
        if (i >= 0) _roots.RemoveAt(i);
    }

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    /// <summary>By reference, from the end: the root most often looked for is the one just made.</summary>
    private int LastIndexOf(SceneObject o)
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_roots[i], o)) return i;
        return -1;
    }

    internal void SetRootIndex(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
