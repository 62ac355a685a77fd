using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Ambervale.Game.Tests.Persistence;

/// <summary>
/// A store file edited as a person (or another program) would edit it, with a valid checksum
/// written back: what the file holds is then sound as bytes, and only its values are wrong.
/// </summary>
internal static class SaveDocument
{
    /// <summary>Applies <paramref name="edit"/> to the file's data object and writes it back with its checksum.</summary>
    public static void Edit(string path, Action<JsonObject> edit)
    {
        var doc = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var data = doc["data"]!.AsObject();
        edit(data);
        Write(path, doc["store"]!.GetValue<string>(), data.ToJsonString());
    }

    /// <summary>The level record inside the data object.</summary>
    public static JsonObject LevelRecord(JsonObject data) => data["level_progress"]!["record"]!.AsObject();

    public static void Write(string path, string kind, string data)
    {
        var bytes = Encoding.UTF8.GetBytes(data);
        string hash = Convert.ToHexStringLower(SHA256.HashData(bytes));
        File.WriteAllText(path, "{\"store\":\"" + kind + "\",\"format\":1,\"sha256\":\"" + hash + "\",\"data\":" + data + "}");
    }
}
