using Tillmora.Engine.UI;

namespace Tillmora.Ui;

/// <summary>A HUD button's icon with the "Noti" flag: while it is set the icon rocks to draw the eye.</summary>
public class NotiIcon : ImageNode
{
    public const float RockDegrees = 8f;
    public const float RockSpeed = 7f;

    private float time;

    public NotiIcon(string? name = null, string? picture = null)
        : base(name, picture)
    {
        RaycastTarget = false;
        PreserveAspect = true;
    }

    /// <summary>Set together with the button's badge.</summary>
    public bool Noti { get; set; }

    protected override void Update(float deltaTime)
    {
        if (!Noti)
        {
            time = 0;
            LocalRotation = 0;
            return;
        }

        time += deltaTime;
        LocalRotation = RockDegrees * MathF.Sin(time * RockSpeed);
    }
}
