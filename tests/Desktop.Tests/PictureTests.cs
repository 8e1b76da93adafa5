using Tillmora.Desktop.Pictures;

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
            var p = lib.Paint(name, (int)(w / 2), (int)(h / 2));
            var covered = 0;
            for (var y = 0; y < p.PixelHeight; y++)
            {
                for (var x = 0; x < p.PixelWidth; x++)
                {
                    var c = p.PixelAt(x, y);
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

        Assert.Empty(lib.MissingNames);
    }

    [Fact]
    public void An_unknown_name_draws_the_placeholder_and_is_logged_once()
    {
        var lines = new List<string>();
        var lib = new PictureLibrary(lines.Add);
        var placeholder = lib.Paint(PictureLibrary.MissingName, 64, 64);
        var a = lib.Paint("no_such_picture", 64, 64);
        lib.Paint("no_such_picture", 32, 32);
        Assert.False(lib.TryGetSize("no_such_picture", out _, out _));
        Assert.Equal(placeholder.ToRgba(), a.ToRgba());
        Assert.Single(lines);
        Assert.Contains("no_such_picture", lines[0]);
        Assert.Equal(new[] { "no_such_picture" }, lib.MissingNames);

        // the placeholder is loud: mostly magenta and yellow, not grey
        var inside = placeholder.PixelAt(12, 32);
        Assert.True(inside.R > 0.9f && MathF.Min(inside.G, inside.B) < 0.1f, $"placeholder colour {inside}");
    }

    [Fact]
    public void Edges_are_smooth()
    {
        var p = new Painter(100, 100, 100, 100);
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
