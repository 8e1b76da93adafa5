using System.Runtime.InteropServices;

namespace Tillmora.Desktop.Rendering;

/// <summary>
/// The few framebuffer calls the renderer needs that the bindings do not carry as they should (the
/// blit is bound without its arguments there): raylib's own GL layer, called directly.
/// </summary>
internal static partial class Gl
{
    public const uint Framebuffer = 0x8D40;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const int ColorBufferBit = 0x4000;

    [LibraryImport("raylib", EntryPoint = "rlBindFramebuffer")]
    public static partial void BindFramebuffer(uint target, uint framebuffer);

    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
