using System.Text.Json.Nodes;
using Tillmora.Core;

namespace Tillmora.Tests.Features.Goals;

/// <summary>A goal catalogue the goals could not work with stops the game with a message naming each problem.</summary>
public class GoalCatalogueTests
{
    [Fact]
    public void Goals_that_could_never_be_reached_or_slots_that_could_not_be_filled_stop_the_game_with_a_clear_message()
    {
        var content = CopyContent(data =>
        {
            var groups = data["goalData"]!["Data"]!.AsArray();
            groups[0]!["Title"] = "Call the sun";
            groups[13]!["Data"]![0]!["TotalCompletion"] = 12;
            foreach (var i in new[] { 0, 1, 2, 11 })
            {
                groups[i]!["Harvest"] = 5;
            }
        });
        try
        {
            using var f = new GameFixture(contentFolder: content, start: false);
            f.Host.SceneRoot!.AddChild(new GameBase());
            f.Host.Frames();

            var message = f.Host.FatalError ?? "";
            Assert.Contains("game data is damaged", message);
            Assert.Contains("\"Call the sun\" must show the target with #value", message);
            Assert.Contains("12 cannot be unlocked", message);
            Assert.Contains("so that every goal slot can always be filled; found 0", message);
            Assert.Null(f.Context.Game);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    private static string CopyContent(Action<JsonNode> change)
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
}
