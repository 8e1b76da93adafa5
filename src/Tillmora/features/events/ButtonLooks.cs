using Tillmora.Engine.UI;

namespace Tillmora.Features.Events;

/// <summary>Changing a button's picture: the button draws its normal picture, so both are set.</summary>
public static class ButtonLooks
{
    public static void SetPicture(this ButtonNode button, string picture)
    {
        button.Picture = picture;
        button.NormalPicture = picture;
    }
}
