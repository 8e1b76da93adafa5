/*
 * Checks the game's built-in pictures by painting them into memory and reading the pixels back, so
 * no window is needed. Most tests fill a fresh PictureLibrary through BuiltInPictures.RegisterAll,
 * then call Paint and judge coverage, likeness between pictures or animation frames. The
 * placeholder test leaves the library unfilled, and the edge test draws on a Painter directly. The
 * gallery test runs the game as a child process and reads back the PNG it writes.
 */
using Tillmora.Catalogue;
using Tillmora.Desktop.Pictures;
using Tillmora.Desktop.Tests.EndToEnd;

namespace Tillmora.Desktop.Tests;

public class PictureTests
{
    [Fact]
    public void Every_registered_picture_draws_inside_its_bounds()
    {
        var lib = new PictureLibrary();
        BuiltInPictures.RegisterAll(lib);
        Assert.Contains("button_green_pressed", lib.Names);
        Assert.Contains(PictureLibrary.MissingName, lib.Names);
        foreach (var name in lib.Names)
        {
            Assert.True(lib.TryGetSize(name, out var w, out var h));
            // Half the nominal size gives each picture its own canvas shape; the cast drops any
            // fraction, so a width of 25 paints 12 pixels wide.
            var p = lib.Paint(name, (int)(w / 2), (int)(h / 2));
            var covered = 0;
            for (var y = 0; y < p.PixelHeight; y++)
            {
                for (var x = 0; x < p.PixelWidth; x++)
                {
                    var c = p.PixelAt(x, y);
                    // In premultiplied colour no channel may exceed alpha: half-transparent white
                    // is 0.5 in all four. The small margins only absorb float rounding.
                    Assert.True(c.A <= 1.0001f && c.R <= c.A + 1e-4f && c.G <= c.A + 1e-4f && c.B <= c.A + 1e-4f, $"{name} at {x},{y} is not premultiplied: {c}");
                    if (c.A > 0.5f)
                    {
                        covered++;
                    }
                }
            }

            // a picture that draws nothing (or only a sliver) is as bad as a missing one
            Assert.True(covered > p.PixelWidth * p.PixelHeight / 10, $"{name} covers only {covered} pixels");
        }

        // Paint substitutes the placeholder for an unknown name instead of throwing, so an empty
        // list shows that the loop saw real drawings.
        Assert.Empty(lib.MissingNames);
    }

    [Fact]
    public void Every_crop_and_animal_looks_different_from_the_others()
    {
        // a copied draw routine or a drawing that paints nothing of its own would make two look alike
        var lib = new PictureLibrary();
        BuiltInPictures.RegisterAll(lib);
        foreach (var prefix in new[] { "crop_", "plant_", "pet_" })
        {
            // Animation frames are left out because neighbouring frames of one pet may differ by
            // far less than two pets do; the frame test compares those byte for byte.
            var pictures = lib.Names.Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && !n.Contains("_anim_", StringComparison.Ordinal))
                .Select(n => (Name: n, Pixels: lib.Paint(n, 40, 40).ToRgba()))
                .ToList();
            // With fewer than two pictures the pair loops below would compare nothing and the
            // prefix would pass unchecked.
            Assert.True(pictures.Count > 1, prefix);
            for (var i = 0; i < pictures.Count; i++)
            {
                for (var j = i + 1; j < pictures.Count; j++)
                {
                    var a = pictures[i].Pixels;
                    var b = pictures[j].Pixels;
                    var differ = 0;
                    for (var k = 0; k < a.Length; k += 4)
                    {
                        // Sums the differences of a pixel's four bytes. Three channels off by 30
                        // give 90 and do not count; one more step in any channel does.
                        if (Math.Abs(a[k] - b[k]) + Math.Abs(a[k + 1] - b[k + 1]) + Math.Abs(a[k + 2] - b[k + 2]) + Math.Abs(a[k + 3] - b[k + 3]) > 90)
                        {
                            differ++;
                        }
                    }

                    // 40 * 40 / 8 is 200, so a pair needs at least 201 clearly different pixels.
                    Assert.True(differ > 40 * 40 / 8, $"{pictures[i].Name} and {pictures[j].Name} differ in only {differ} pixels");
                }
            }
        }
    }

    /// <summary>Every frame a pet of the catalogue plays is drawn, and no two frames in a row are the same picture.</summary>
    [Fact]
    public void Every_frame_of_every_pet_is_drawn_and_each_differs_from_the_one_before()
    {
        var lib = new PictureLibrary();
        BuiltInPictures.RegisterAll(lib);
        var catalogue = Tillmora.Catalogue.GameCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        Assert.NotEmpty(catalogue.GameData.petData);
        foreach (var pet in catalogue.GameData.petData)
        {
            var frames = pet.AnimFrameNames();
            Assert.Equal(Tillmora.Catalogue.PetInfo.AnimFrameCount, frames.Count);
            for (var i = 0; i < frames.Count; i++)
            {
                Assert.Contains(frames[i], lib.Names);
                var a = lib.Paint(frames[i], 60, 60).ToRgba();
                // The modulo pairs the last frame with the first, so the step where the animation
                // starts over is checked too.
                var b = lib.Paint(frames[(i + 1) % frames.Count], 60, 60).ToRgba();
                Assert.False(a.AsSpan().SequenceEqual(b), $"{frames[i]} and the frame after it are the same picture");
            }
        }
    }

    [Fact]
    public void The_gallery_option_writes_one_sheet_without_a_display_and_exits_0()
    {
        var sheet = Path.Combine(Path.GetTempPath(), "tillmora-gallery-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            // With both display variables removed, the child process cannot reach a desktop even
            // when the tests themselves run on one.
            using (var game = GameProcess.Start(new[] { "--gallery", sheet }, env =>
            {
                env.Remove("DISPLAY");
                env.Remove("WAYLAND_DISPLAY");
            }))
            {
                Assert.True(game.Wait(TimeSpan.FromSeconds(120)) == 0, game.Errors);
            }

            var lib = new PictureLibrary();
            BuiltInPictures.RegisterAll(lib);
            var png = Png.Read(sheet);
            Assert.Equal(GallerySheet.Columns * GallerySheet.Cell, png.Width);

            // the first card holds the first picture by name: its middle is painted, not the bare card
            var first = png[GallerySheet.Cell / 2, (GallerySheet.Box / 2) + 10];
            Assert.NotEqual((0xF7, 0xF4, 0xEE), (first.R, first.G, first.B));
            // Integer division counts only the full rows, and half a cell is asked for each, so
            // this is a loose lower bound: eight full rows need more than four cells of height.
            Assert.True(png.Height > (lib.Names.Count / GallerySheet.Columns) * GallerySheet.Cell / 2);
        }
        finally
        {
            // Delete accepts a file that does not exist, so a game that failed before writing the
            // sheet still reports its own error.
            File.Delete(sheet);
        }
    }

    [Fact]
    public void An_unknown_name_draws_the_placeholder_and_is_logged_once()
    {
        var lines = new List<string>();
        // The library reports through this callback; asking for the placeholder by its own name
        // must not add a line, or the single-line check below fails.
        var lib = new PictureLibrary(lines.Add);
        var placeholder = lib.Paint(PictureLibrary.MissingName, 64, 64);
        var a = lib.Paint("no_such_picture", 64, 64);
        // Another size of the same unknown name must stay silent: the log is once per name, not
        // per painted size.
        lib.Paint("no_such_picture", 32, 32);
        Assert.False(lib.TryGetSize("no_such_picture", out _, out _));
        Assert.Equal(placeholder.ToRgba(), a.ToRgba());
        Assert.Single(lines);
        Assert.Contains("no_such_picture", lines[0]);
        Assert.Equal(new[] { "no_such_picture" }, lib.MissingNames);

        // the placeholder is loud: mostly magenta and yellow, not grey
        var inside = placeholder.PixelAt(12, 32);
        // Magenta has no green and yellow has no blue, so high red with the smaller of the two
        // near zero accepts either stripe colour and rejects grey.
        Assert.True(inside.R > 0.9f && MathF.Min(inside.G, inside.B) < 0.1f, $"placeholder colour {inside}");
    }

    [Fact]
    public void Edges_are_smooth()
    {
        var p = new Painter(100, 100, 100, 100);
        // The radius ends in a quarter so the edge falls inside a pixel: along row 50 the circle
        // runs from 19.75 to 80.25, which leaves pixels 19 and 80 about a quarter covered. A
        // radius of 30 would end on pixel borders and show no partial pixel.
        p.Fill(Shape.Circle(50, 50, 30.25f), Engine.Core.Color.White);
        var partial = 0;
        for (var x = 0; x < 100; x++)
        {
            var a = p.PixelAt(x, 50).A;
            if (a is > 0.05f and < 0.95f)
            {
                partial++;
            }
        }

        Assert.Equal(2, partial);
        Assert.Equal(1f, p.PixelAt(50, 50).A, 3);
        Assert.Equal(0f, p.PixelAt(5, 5).A, 3);
    }
}
