using Tillmora.Core;
using Tillmora.Tests.Layered.Below;

namespace Tillmora.Tests.Core;

/// <summary>
/// The game state, the save and the catalogue know nothing of the screens, the farm or the features
/// above them (and the save nothing of the game state, the catalogue nothing of either): those hear
/// from them through facts. Read from the built assembly, so a reference made any way at all (a field,
/// a signature, a lambda's body, a generic argument) is found.
/// </summary>
public class LayerTests
{
    private static readonly string[] Screens = ["Tillmora.Ui", "Tillmora.Scene", "Tillmora.Farm", "Tillmora.Features"];

    /// <summary>Each lower layer and what lies above it: the save sits below the game state, the catalogue below the save.</summary>
    public static TheoryData<string, string[]> Layers => new()
    {
        { "Tillmora.Core", Screens },
        { "Tillmora.Save", ["Tillmora.Core", .. Screens] },
        { "Tillmora.Catalogue", ["Tillmora.Save", "Tillmora.Core", .. Screens] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_lower_layer_refers_to_nothing_above_it(string layer, string[] above)
    {
        var found = LayerReferences.Find(typeof(GameBase).Assembly, [layer], above);
        Assert.True(found.Count == 0, $"{found.Count} references point up from {layer}:\n" + string.Join("\n", found));
    }

    [Fact]
    public void Every_kind_of_reference_up_is_found_and_named_by_its_type_and_member()
    {
        var found = LayerReferences.Find(typeof(LayerTests).Assembly, ["Tillmora.Tests.Layered.Below"], ["Tillmora.Tests.Layered.Above"]);
        string[] expected =
        [
            "Below.Referrer.field -> Tillmora.Tests.Layered.Above.Target",
            "Below.Referrer.Property -> Tillmora.Tests.Layered.Above.Target",
            "Below.Referrer.Takes -> Tillmora.Tests.Layered.Above.Target",
            "Below.Referrer.Listed -> Tillmora.Tests.Layered.Above.Target",
            "Below.Referrer.CallsUp -> Tillmora.Tests.Layered.Above.Target",
            "Below.Referrer.Local -> Tillmora.Tests.Layered.Above.Target",
            "Below.Referrer.Generic -> Tillmora.Tests.Layered.Above.Target",
            "Below.Referrer+<>c.<Lambda>b__",
            "Below.Referrer+<Iterator>d__",
            "Below.Referrer.ThroughBetween -> Tillmora.Tests.Layered.Between.GoBetween.Make -> Tillmora.Tests.Layered.Above.Target",
            "Below.Derived.(base type) -> Tillmora.Tests.Layered.Above.Target",
        ];
        foreach (var e in expected)
        {
            Assert.True(found.Any(f => f.Contains(e, StringComparison.Ordinal)), $"not found: {e}\nfound:\n{string.Join("\n", found)}");
        }

        Assert.DoesNotContain(found, f => f.Contains(nameof(Clean), StringComparison.Ordinal));
    }
}
