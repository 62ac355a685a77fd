using Ambervale.Engine.Core;

namespace Ambervale.Engine.Scenes;

/// <summary>An entry of the build list: a scene name and the builder that fills a fresh scene.</summary>
public sealed record SceneDefinition(string Name, Action<World> Build);

/// <summary>Raised when a scene load is asked for a scene that is not in the build list.</summary>
public sealed class SceneLoadException(string message) : Exception(message);
