namespace Tillmora.Core;

/// <summary>
/// Guards a farm's clock against the device clock being turned back, which would otherwise hand the
/// farm its production again. While the device clock is behind the latest time the farm has seen, the
/// farm's time is held and <see cref="ClockBehind"/> is published at every check, so the screen keeps
/// telling the player; once it has caught up, the farm's time moves on with it.
/// </summary>
public sealed class ClockCheck
{
    /// <summary>Seconds of play between two checks.</summary>
    public const float Seconds = 5.0f;

    private readonly GameBase game;
    private bool behind;
    private float sinceCheck;

    public ClockCheck(GameBase game)
    {
        this.game = game;
    }

    /// <summary>Counts a frame of play, and checks once <see cref="Seconds"/> have passed since the last check.</summary>
    public void Update(float deltaTime)
    {
        sinceCheck += deltaTime;
        if (sinceCheck >= Seconds)
        {
            sinceCheck = 0;
            Check();
        }
    }

    /// <summary>Compares the device clock with the current farm's time, and moves that time on when it may.</summary>
    public void Check()
    {
        var now = game.CurrentTime();
        var farmTime = game.dBAreaGameData.GameTimeUTC;
        if (now < farmTime)
        {
            behind = true;
            game.Context.Events.Publish(new ClockBehind(farmTime));
            return;
        }

        if (behind)
        {
            behind = false;
            game.Context.Events.Publish(new ClockCaughtUp());
        }

        game.SetDBGameTime(now);
    }
}
