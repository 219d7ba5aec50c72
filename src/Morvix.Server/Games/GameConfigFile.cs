using System.Text.Json;

namespace Morvix.Server.Games;

/// <summary>
/// The configuration file of every hosted web game: generated, never on disk, listed with the
/// game's files and part of its folder-name hash. It names the server the page talks to, so the
/// same game files work for any server and any number of instances behind one public address.
/// </summary>
public static class GameConfigFile
{
    public const string FileName = "morvix-config.json";
    public const string ContentType = "application/json";

    /// <summary>The file's bytes: {"serverUrl":"&lt;public base ending in /&gt;"}.</summary>
    public static byte[] Content(Uri publicBase)
    {
        var url = publicBase.AbsoluteUri;
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("serverUrl", url.EndsWith('/') ? url : url + "/");
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
