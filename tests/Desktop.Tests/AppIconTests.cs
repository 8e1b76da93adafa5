/*
 * Compares the icon's exported bytes with the painted picture at three sizes, multiplying each
 * straight colour by its alpha to get back the premultiplied one.
 */
using Tillmora.Desktop.Pictures;

namespace Tillmora.Desktop.Tests;

public class AppIconTests
{
    [Fact]
    public void The_icon_files_carry_straight_alpha_that_gives_back_the_painted_pixels()
    {
        // PNG files and window icons are not premultiplied: an edge pixel kept premultiplied comes out dark
        var lib = new PictureLibrary();
        BuiltInPictures.RegisterAll(lib);
        foreach (var side in new[] { 16, 48, 256 })
        {
            var painted = lib.Paint(AppIcon.Name, side, side).ToRgba();
            var straight = AppIcon.Rgba(lib, side);
            var partial = 0;
            for (var i = 0; i < painted.Length; i += 4)
            {
                // Four bytes make a pixel, with alpha last; the conversion must leave it
                // unchanged.
                var a = painted[i + 3];
                Assert.Equal(a, straight[i + 3]);
                if (a is > 0 and < 255)
                {
                    partial++;
                }

                for (var k = 0; k < 3; k++)
                {
                    // The tolerance of one step allows for byte rounding: painted 100 at alpha 128
                    // becomes 199 straight, and 199 * 128 / 255 is about 99.9.
                    Assert.InRange((straight[i + k] * a / 255.0) - painted[i + k], -1.01, 1.01);
                }
            }

            // Without enough half-transparent pixels the colour check would prove little, since at
            // alpha 255 both forms are equal.
            Assert.True(partial > side, $"the {side} px icon has no soft edge to check ({partial} pixels)");
        }
    }
}
