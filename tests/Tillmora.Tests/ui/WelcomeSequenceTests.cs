/*
 * Runs the farm scene's OpenWelcomePopup routine in a GameFixture and checks whether a welcome
 * popup reaches the top. Each case removes at most one condition: a nonzero GameTimeUTC, idle
 * profit, or a registered popup template. A fake popup stands in for the real one and counts its
 * updates.
 */
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Ui;

public class WelcomeSequenceTests
{
    private sealed class FakeWelcomePopup : Popup, IWelcomePopup
    {
        public FakeWelcomePopup()
            : base("WelcomePopup")
        {
            Animated = false;
        }

        public int Updates { get; private set; }

        public void UpdateDeltaTime() => Updates++;
    }

    [Theory]
    [InlineData(true, 120.0, true, true)]
    [InlineData(false, 120.0, true, false)]
    [InlineData(true, 0.0, true, false)]
    [InlineData(true, 120.0, false, false)]
    public void The_welcome_back_offer_opens_only_in_a_played_country_with_idle_profit(bool played, double idle, bool template, bool opens)
    {
        using var fx = new GameFixture();
        if (template)
        {
            // Left unregistered in the fourth case, so the routine must also cope with no popup at
            // this path.
            fx.Host.Resources.Register(BaseScreen.WelcomePopupPath, () => new FakeWelcomePopup());
        }

        var farm = fx.Host.SceneRoot!.AddChild(new GameScene());
        fx.Host.Frames();
        // Zero marks a country never played; the second case expects no popup despite 120 idle
        // profit.
        fx.Game.dBAreaGameData.GameTimeUTC = played ? fx.Game.CurrentTime() : 0;
        farm.totalProfitIdle = idle;

        farm.StartRoutine(farm.OpenWelcomePopup());
        // Waits 0.1 seconds past CalmSeconds, so a null popup means refused, not merely pending.
        fx.Host.Seconds(ScreenAttention.CalmSeconds + 0.1);
        var popup = farm.TopPopup as FakeWelcomePopup;
        Assert.Equal(opens, popup is not null);
        if (popup is null)
        {
            return;
        }

        Assert.Equal(1, popup.Updates);

        // a second run while it is open asks for nothing, not even a queued copy for later
        farm.StartRoutine(farm.OpenWelcomePopup());
        fx.Host.Seconds(ScreenAttention.CalmSeconds + 0.1);
        Assert.Single(farm.CurrentPopups);
        popup.Close();
        // Waiting again after the close gives any queued copy time to appear before the list is
        // checked.
        fx.Host.Seconds(ScreenAttention.CalmSeconds + 0.1);
        Assert.Empty(farm.CurrentPopups);
    }
}
