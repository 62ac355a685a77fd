using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;

namespace Ambervale.Game.Prefabs;

/// <summary>Small helpers the prefab builders share: a shape part on its own child object, colours, labels.</summary>
public static class Looks
{
    /// <summary>Adds a child object with one shape renderer.</summary>
    public static ShapeRenderer Part(World world, Transform parent, string name, ShapeKind shape, Vector3 localPosition, Vector3 size,
        Material material, Color tint, Vector3? euler = null)
    {
        var o = world.CreateObject(name, localPosition, parent);
        if (euler.HasValue) o.Transform.LocalRotation = Transform.FromEuler(euler.Value);
        var r = o.AddComponent<ShapeRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Material = material;
        r.Tint = tint;
        return r;
    }

    /// <summary>
    /// Adds a child object with one shape renderer drawn <paramref name="offset"/> from the object
    /// (so the object's origin stays the pivot, as a kicking leg needs).
    /// </summary>
    public static ShapeRenderer Shape(World world, Transform parent, string name, ShapeKind shape, Material material, Vector3 size,
        Vector3 offset = default, Vector3 localPosition = default)
    {
        var r = world.CreateObject(name, localPosition, parent).AddComponent<ShapeRenderer>();
        r.Shape = shape;
        r.Material = material;
        r.Size = size;
        r.Offset = offset;
        return r;
    }

    public static Color Rgb(float r, float g, float b) => new(r, g, b);

    public static WorldText Label(World world, Transform parent, string name, Vector3 localPosition, string text, Color color, float fontSize)
    {
        var o = world.CreateObject(name, localPosition, parent);
        var t = o.AddComponent<WorldText>();
        t.Text = text;
        t.Color = color;
        t.FontSize = fontSize;
        return t;
    }
}
