/*
 * Maps the build list in JSON onto typed objects: a root with the boot scene and the levels, and
 * an optional configuration record per level. BuildListContent.Parse turns it into LevelEntry
 * records, checks the scene names and refuses a level that bears the boot scene's name.
 */
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Text.Json.Serialization;
using Ambervale.Game.Core;

namespace Ambervale.Game.Content;

/// <summary>content/build.json as written.</summary>
[Description("The build: the boot scene and the level scenes in play order.")]
public sealed class BuildFile
{
    [JsonPropertyName("bootScene"), Description("The scene at build index 0."), RegularExpression(ContentSchemas.NotBlank)]
    public required string BootScene { get; init; }

    [JsonPropertyName("levels"), Description("The level scenes in play order; each needs its file content/levels/<sceneName>.json."), MinLength(1)]
    public required IReadOnlyList<BuildLevelJson> Levels { get; init; }

    [JsonPropertyName("classicScene"), Description("The classic edition's first level scene."), RegularExpression(ContentSchemas.SceneName)]
    public string ClassicScene { get; init; } = LevelManager.ClassicFirstScene;
}

public sealed class BuildLevelJson
{
    [JsonPropertyName("sceneName"), Description("The scene's name, also the name of its level file."), RegularExpression(ContentSchemas.SceneName)]
    public required string SceneName { get; init; }

    /// <summary>
    /// Copied into the LevelEntry only; BuildListContent.LevelScenes lists an excluded scene too,
    /// so build indices do not depend on this flag.
    /// </summary>
    [JsonPropertyName("exclude")]
    public bool Exclude { get; init; }

    /// <summary>
    /// When null, BuildListContent.Parse stores 0 for all three values.
    /// </summary>
    [JsonPropertyName("configuration"), Description("The level's configuration record.")]
    public BuildConfigurationJson? Configuration { get; init; }
}

public sealed class BuildConfigurationJson
{
    public int LevelIndex { get; init; }

    public int CommonEnemyLevel { get; init; }

    public float CommonCoinReward { get; init; }
}
