namespace Tillmora.Features.Lucky;

/// <summary>The pictures the wheel popup draws besides the catalogue's prize icons and the shared frame.</summary>
public static class LuckyPictures
{
    /// <summary>The wheel of eight segments; its segment borders lie on the multiples of 45 degrees.</summary>
    public const string Wheel = "lucky_wheel";

    /// <summary>The pointer above the wheel, pointing down at the segment won.</summary>
    public const string Pointer = "lucky_pointer";

    /// <summary>The panel the prize shows on when the wheel stops.</summary>
    public const string Earned = "lucky_earned";

    public static readonly IReadOnlyList<string> All = [Wheel, Pointer, Earned];
}
