using System.Text.Json.Nodes;

namespace Tillmora.Tests.Features;

/// <summary>A copy of the game's content with one change to its game data, for a test; the caller deletes the folder.</summary>
public static class CatalogueCopy
{
    public static string With(Action<JsonNode> change)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        var to = Path.Combine(Path.GetTempPath(), "tillmora-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var data = Path.Combine(to, "catalogue", "game_data.json");
        var json = JsonNode.Parse(File.ReadAllText(data))!;
        change(json);
        File.WriteAllText(data, json.ToJsonString());
        return to;
    }

    /// <summary>Starts a game over the content and returns the message it stopped with (null when it started).</summary>
    public static string? StartMessage(string content)
    {
        using var f = new GameFixture(contentFolder: content, start: false);
        f.Host.SceneRoot!.AddChild(new Tillmora.Core.GameBase());
        f.Host.Frames();
        return f.Host.FatalError;
    }
}
