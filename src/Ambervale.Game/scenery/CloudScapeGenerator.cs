using Ambervale.Engine.Core;

namespace Ambervale.Game.Scenery;

/// <summary>
/// Layout data for a field of clouds: which templates, how many, over what area and height, and
/// how large. It does nothing at run time; the scenery builder lays the clouds out from it.
/// </summary>
public sealed class CloudScapeGenerator : Component
{
    public SceneObject[] cloudMeshes = [];
    public SceneObject? targetParticleSystem;
    public float areaScale = 500f;
    public float areaHeight = 150f;
    public int cloudAmount = 35;
    public bool fixedScale = true;
    public float maxScale = 1f;
    public float minScale = 1f;
    public bool multipleParticleSystems;
    public float _scaleMultiplier;
}
