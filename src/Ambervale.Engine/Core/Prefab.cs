using System.Numerics;

namespace Ambervale.Engine.Core;

/// <summary>A named template that can make fresh copies of an object tree.</summary>
public interface IPrefab
{
    string Id { get; }
    SceneObject InstantiateObject(World world, Vector3 position, Quaternion rotation, Transform? parent);
}

/// <summary>
/// A template: a builder that makes a fresh object tree and returns its main component. Copying a
/// template is calling it; the new tree's components are created and enabled together once built.
/// </summary>
public sealed class Prefab<T>(string id, Func<World, T> build) : IPrefab where T : Component
{
    public string Id { get; } = id;

    public T Instantiate(World world, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        world.BeginBuild();
        T result;
        try
        {
            result = build(world);
            var t = result.Transform;
            if (parent is not null) t.SetParent(parent, false);
            t.Position = position;
            t.Rotation = rotation;
        }
        finally
        {
            world.EndBuild();
        }
        return result;
    }

    public T Instantiate(World world, Vector3 position, Transform? parent = null) =>
        Instantiate(world, position, Quaternion.Identity, parent);

    public SceneObject InstantiateObject(World world, Vector3 position, Quaternion rotation, Transform? parent) =>
        Instantiate(world, position, rotation, parent).Object;

    public override string ToString() => Id;
}
