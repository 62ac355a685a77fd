using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Game.Combat;
using Ambervale.Game.Economy;

namespace Ambervale.Game.Board;

/// <summary>
/// Base of every board occupant (hero, enemy, shaft, castle, pickup, box, prop). The kind flags
/// describe the whole object and are recomputed from its components by <see cref="Initialize"/>,
/// which also writes the entity's cells into the grid.
/// </summary>
public class Entity : Component
{
    /// <summary>Footprint used when a carried hero is tested against the board's edge.</summary>
    public Vector2Int Size = new(1, 1);

    /// <summary>Carried for authoring; no behaviour reads it.</summary>
    public float spacing;

    public bool CanDrag;
    public bool isBuffed;
    public bool isEnemy;
    public bool isResource;
    public bool isProp;
    public bool isShaft;
    public bool isMine;
    public bool isHero;
    public bool isBox;

    /// <summary>The entity's main cell.</summary>
    public Vector2Int entityPosition;

    /// <summary>Every cell a multi-cell entity covers; often empty, never null.</summary>
    public Vector2Int[] entityPositions = Array.Empty<Vector2Int>();

    /// <summary>Parent whose children mark the cells a multi-cell entity covers.</summary>
    public Transform? entityParentTransform;

    /// <summary>Recomputes the kind flags and registers the entity's cells in the grid.</summary>
    public void Initialize()
    {
        var o = Object;
        isEnemy = o.GetComponent<Enemy>() is not null;
        isResource = o.GetComponent<Resource>() is not null;
        isProp = o.GetComponent<Prop>() is not null;
        isShaft = o.GetComponent<MineShaft>() is not null;
        isMine = o.GetComponent<Mine>() is not null;
        isHero = o.GetComponent<Hero>() is not null;
        isBox = o.GetComponent<Box>() is not null;
        isBuffed = false;

        entityPosition = EntityGrid.CellOf(Transform.Position);
        var grid = EntityGrid.Instance;

        if (entityPosition.X >= 1 && entityPosition.Y >= 1)
        {
            if (!isMine && !isShaft && entityPositions.Length == 0) grid?.SetCell(entityPosition, this);
            if (isHero) grid?.SetCell(entityPosition, this);
        }

        if (entityParentTransform is not null)
        {
            var size = grid?.GridSize ?? new Vector2Int(10, 10);
            var accepted = new List<Vector2Int>(entityParentTransform.ChildCount);
            for (int i = 0; i < entityParentTransform.ChildCount; i++)
            {
                Vector3 p = entityParentTransform.GetChild(i).Position;
                var c = EntityGrid.CellOf(p);
                if (c.X >= 1 && c.Y >= 1 && p.X < size.X && p.Z < size.Y) accepted.Add(c);
            }
            entityPositions = accepted.ToArray();
            // A marker parent with no child on the board keeps the single-cell position.
            if (entityPositions.Length > 0) entityPosition = entityPositions[0];
        }

        if (grid is null) return;
        for (int i = 0; i < entityPositions.Length; i++) grid.SetCell(entityPositions[i], this);
    }

    /// <summary>Heroes and pickups can be buffed; props, shafts, mines, boxes and enemies cannot.</summary>
    public bool CanBuff() => !(isProp || isShaft || isMine || isBox || isEnemy);

    /// <summary>Clears <see cref="CanDrag"/>; the argument has no effect.</summary>
    public void SetTransparent(bool available) => CanDrag = false;

    public void SetNormal() => CanDrag = true;
}
