namespace Tillmora.Ui;

/// <summary>A plain screen with the popup manager; it runs at 60 frames per second.</summary>
public class HomeScene : BaseScreen
{
    public HomeScene()
        : base("HomeScene")
    {
    }

    protected override void Awake() => Host!.Services.Display.TargetFrameRate = 60;
}
