using Ambervale.Engine.Core;

namespace Ambervale.Game.Scenery;

/// <summary>Marks an object whose materials keep their own look instead of the scene's shared shader.</summary>
public sealed class DontApplyUniformShader : Component
{
}
