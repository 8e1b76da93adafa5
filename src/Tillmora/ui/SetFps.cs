using Tillmora.Engine.Core;

namespace Tillmora.Ui;

/// <summary>Fixes the frame rate when it starts.</summary>
public class SetFps : Node
{
    public SetFps(int fps = 60)
        : base("SetFps")
    {
        Fps = fps;
    }

    public int Fps { get; set; }

    protected override void Start() => Host!.Services.Display.TargetFrameRate = Fps;
}
