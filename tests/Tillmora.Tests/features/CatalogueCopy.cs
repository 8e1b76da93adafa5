using System.Text.Json.Nodes;
using Tillmora.Core;

namespace Tillmora.Tests.Features;

/// <summary>Copies of the game's content with one change to its catalogue, for tests.</summary>
public static class CatalogueCopy
{
    /// <summary>What a game started over some content came to: the message it stopped with (null when it started), and whether its game service runs.</summary>
    public readonly record struct StartOutcome(string? Message, bool GameRuns);

    /// <summary>A copy of the content with one change to its game data; the caller deletes the folder.</summary>
    public static string With(Action<JsonNode> change) => With("game_data.json", change);

    /// <summary>A copy of the content with one change to one of its catalogue files; the caller deletes the folder.</summary>
    public static string With(string catalogueFile, Action<JsonNode> change)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        var to = Path.Combine(Path.GetTempPath(), "tillmora-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var data = Path.Combine(to, "catalogue", catalogueFile);
        var json = JsonNode.Parse(File.ReadAllText(data))!;
        change(json);
        File.WriteAllText(data, json.ToJsonString());
        return to;
    }

    /// <summary>
    /// Starts a game over a copy of the content with one change to its game data, runs some frames, and
    /// says what it came to; the copy is deleted.
    /// </summary>
    public static StartOutcome StartWith(Action<JsonNode> change, int frames = 1)
    {
        var content = With(change);
        try
        {
            using var f = new GameFixture(contentFolder: content, start: false);
            f.Host.SceneRoot!.AddChild(new GameBase());
            f.Host.Frames(frames);
            return new StartOutcome(f.Host.FatalError, f.Context.Game is not null);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
