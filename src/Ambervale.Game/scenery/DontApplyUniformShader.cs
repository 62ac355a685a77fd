using Ambervale.Engine;

namespace Ambervale.Game;

/// <summary>Marks an object whose materials keep their own look instead of the scene's shared shader.</summary>
public sealed class DontApplyUniformShader : Component
{
}
