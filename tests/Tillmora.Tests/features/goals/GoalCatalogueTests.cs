/*
 * Damages a copy of the catalogue in three ways and starts the game with it. The one message must
 * name all three problems, so a check that stopped at the first would fail here.
 */
namespace Tillmora.Tests.Features.Goals;

/// <summary>A goal catalogue the goals could not work with stops the game with a message naming each problem.</summary>
public class GoalCatalogueTests
{
    [Fact]
    public void Goals_that_could_never_be_reached_or_slots_that_could_not_be_filled_stop_the_game_with_a_clear_message()
    {
        var start = CatalogueCopy.StartWith(data =>
        {
            var groups = data["goalData"]!["Data"]!.AsArray();
            groups[0]!["Title"] = "Call the sun";
            groups[13]!["Data"]![0]!["TotalCompletion"] = 12;
            // With a harvest requirement on these four groups, none is left that counts towards
            // filling the slots, hence "found 0" below.
            foreach (var i in new[] { 0, 1, 2, 11 })
            {
                groups[i]!["Harvest"] = 5;
            }
        });

        var message = start.Message ?? "";
        Assert.Contains("game data is damaged", message);
        Assert.Contains("\"Call the sun\" must show the target with #value", message);
        Assert.Contains("12 cannot be unlocked", message);
        Assert.Contains("so that every goal slot can always be filled; found 0", message);
        Assert.False(start.GameRuns);
    }
}
