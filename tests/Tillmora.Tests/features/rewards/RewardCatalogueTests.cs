/*
 * Damages one value of a copied catalogue per case through CatalogueCopy.StartWith, runs two
 * frames and checks that the game has stopped with a message naming the entry. The case name in
 * Damages is also what the switch matches, so a new case needs a row and a branch with the same
 * text.
 */
namespace Tillmora.Tests.Features.Rewards;

/// <summary>Catalogue data the calendar, the wheel or the gift box could not pay with stops the game with a message naming it.</summary>
public class RewardCatalogueTests
{
    public static TheoryData<string, string> Damages => new()
    {
        { "wheel weights of 999", "must be 0 or more and add up to exactly 1000, found 999" },
        { "a wheel card segment", "wheelData.Data segment 3: the wheel cannot pay a CardReward" },
        { "a rain day", "rewardData.Data day 6: a calendar day cannot give a RainReward" },
        { "a wheel coin multiplier below 1", "wheelData.Data segment 1: a coin or seed prize multiplies the balance" },
        { "a gift crop that is no crop", "The gift box gives cards of \"#peach\", which is not a crop of cropData[0]" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Reward_data_that_cannot_be_paid_stops_the_game_with_a_message(string damage, string message)
    {
        var start = CatalogueCopy.StartWith(data =>
        {
            var wheel = data["wheelData"]!["Data"]!.AsArray();
            switch (damage)
            {
                case "wheel weights of 999":
                    // With the other weights untouched the total comes to 999, one short of the
                    // required 1000.
                    wheel[0]!["Percent"] = 199;
                    break;
                case "a wheel card segment":
                    wheel[2]!["Type"] = "CardReward";
                    break;
                case "a rain day":
                    // Index 5 is reported as day 6, since the messages count days and segments
                    // from one.
                    data["rewardData"]!["Data"]![5]!["Type"] = "RainReward";
                    break;
                case "a wheel coin multiplier below 1":
                    wheel[0]!["Amount"] = 0.5;
                    break;
                case "a gift crop that is no crop":
                    var crops = data["cropData"]![0]!["Crops"]!.AsArray();
                    // First throws when the catalogue has no #peach, so the case cannot run on
                    // undamaged data.
                    crops.Remove(crops.First(c => (string)c!["PlantID"]! == "#peach"));
                    break;
            }
        }, frames: 2);

        Assert.False(start.GameRuns);
        Assert.Contains("game data is damaged", start.Message);
        Assert.Contains(message, start.Message);
    }
}
