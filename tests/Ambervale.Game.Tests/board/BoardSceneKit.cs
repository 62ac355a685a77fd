using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Game.Board;
using Ambervale.Game.Scenes;

namespace Ambervale.Game.Tests.Board;

/// <summary>What every board test scene has, built as the level builds it.</summary>
internal static class BoardSceneKit
{
    /// <summary>The level's camera, the grid, the selection (dragging within 5 units of the camera's depth) and the feedback director.</summary>
    public static (Camera Camera, EntityGrid Grid, SelectionManager Selection) Build(World w)
    {
        var cam = w.CreateObject("Main Camera", CameraBuilder.StartPosition);
        cam.Transform.Rotation = Transform.FromEuler(CameraBuilder.Pitch, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 10f;
        var grid = w.CreateObject("EntityGrid").AddComponent<EntityGrid>();
        var selection = w.CreateObject("SelectionManager").AddComponent<SelectionManager>();
        float z = CameraBuilder.StartPosition.Z;
        selection._minDistance = z - 5f;
        selection._maxDistance = z + 5f;
        w.CreateObject("FeelsManager").AddComponent<FeelsManager>();
        return (camera, grid, selection);
    }

    /// <summary>A prop standing on a cell.</summary>
    public static Prop Prop(World world, string name, int x, int y)
    {
        world.MakeCurrent();
        var prop = world.CreateObject(name, new Vector3(x, 0f, y)).AddComponent<Prop>();
        prop.Initialize();
        return prop;
    }
}
