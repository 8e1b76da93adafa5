using Tillmora.Desktop.Pictures;
using Tillmora.Desktop.Rendering;

namespace Tillmora.Desktop.Tests;

/// <summary>Pictures baked away from the frames: their mipmaps, the cache kept between runs, and the plan of sizes.</summary>
public sealed class PictureBakeTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tillmora-bake-" + Guid.NewGuid().ToString("N"));

    public PictureBakeTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 4, 3)]
    [InlineData(5, 3, 3)]
    [InlineData(311, 234, 9)]
    public void Mipmaps_halve_down_to_one_pixel_and_average_what_they_cover(int w, int h, int levels)
    {
        var data = new byte[PictureBake.MipBytes(w, h)];
        for (var i = 0; i < w * h * 4; i++)
        {
            data[i] = (byte)(i % 7 == 0 ? 255 : 40);
        }

        Assert.Equal(levels, PictureBake.BuildMips(data, w, h));
        var last = data.AsSpan(data.Length - 4);

        // a 1 x 1 level is left; its value lies between the extremes of the picture
        Assert.All(last.ToArray(), b => Assert.InRange(b, 40, 255));
    }

    [Fact]
    public void A_bake_comes_back_from_the_cache_only_while_it_is_whole_and_of_this_build()
    {
        var lib = new PictureLibrary();
        BuiltInPictures.RegisterAll(lib);
        var entry = lib.Resolve("icon_coin");
        var cacheFolder = Path.Combine(folder, "cache");

        var cache = PictureCache.Open(cacheFolder, "build-1", _ => { })!;
        var painted = PictureBake.Make(lib, entry, 1f, cache);
        Assert.False(painted.FromCache);
        Assert.Equal(1, cache.Writes);

        var again = PictureBake.Make(lib, entry, 1f, cache);
        Assert.True(again.FromCache);
        Assert.Equal(painted.Data, again.Data);

        // another size is another file
        Assert.False(PictureBake.Make(lib, entry, 0.5f, cache).FromCache);

        // a damaged file is painted again and replaced
        var file = cache.PathOf(entry.Name, painted.Width, painted.Height);
        var bytes = File.ReadAllBytes(file);
        bytes[60 + ((bytes.Length - 60) / 2)] ^= 0x5A;
        File.WriteAllBytes(file, bytes);
        Assert.False(PictureBake.Make(lib, entry, 1f, cache).FromCache);
        Assert.True(PictureBake.Make(lib, entry, 1f, cache).FromCache);

        // cut short: painted again
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..40]);
        Assert.False(PictureBake.Make(lib, entry, 1f, cache).FromCache);

        // another build's pictures are stale: the cache starts empty, leftovers of a killed run go too
        File.WriteAllText(file + ".tmp7", "half a picture");
        var next = PictureCache.Open(cacheFolder, "build-2", _ => { })!;
        Assert.Empty(Directory.GetFiles(next.Folder, "*.pic*"));
        Assert.False(PictureBake.Make(lib, entry, 1f, next).FromCache);
    }

    [EndToEnd.TmpfsFact]
    public void The_cache_leaves_a_nearly_full_disk_alone_and_says_so_once()
    {
        // a small disk, as a player's nearly full one: the save needs the room more than the cache does
        using var disk = EndToEnd.RamDisk.Mount(Path.Combine(folder, "disk"), 8192);
        var lib = new PictureLibrary();
        BuiltInPictures.RegisterAll(lib);
        var said = new List<string>();
        var cache = PictureCache.Open(Path.Combine(disk.Path, "cache"), "build-1", said.Add)!;
        var free = new DriveInfo(disk.Path).AvailableFreeSpace;

        foreach (var name in new[] { "icon_coin", "icon_diamond" })
        {
            var baked = PictureBake.Make(lib, lib.Resolve(name), 1f, cache);
            Assert.False(baked.FromCache);
            Assert.NotEmpty(baked.Data);
        }

        Assert.Equal(0, cache.Writes);
        Assert.Empty(Directory.GetFiles(cache.Folder, "*.pic*"));
        Assert.Equal(free, new DriveInfo(disk.Path).AvailableFreeSpace);
        Assert.Contains("MiB free", Assert.Single(said), StringComparison.Ordinal);
    }

    [Fact]
    public void The_plan_keeps_each_pictures_largest_need_relative_to_the_guess_across_runs()
    {
        Assert.Equal(0, PicturePlan.StepOf(1f));
        Assert.Equal(2, PicturePlan.StepOf(2f));
        Assert.Equal(1, PicturePlan.StepOf(1.3f));
        Assert.Equal(-2, PicturePlan.StepOf(0.5f));
        Assert.Equal(1.4142f, PicturePlan.ScaleOf(1), 3);

        var path = Path.Combine(folder, PicturePlan.FileName);
        var plan = PicturePlan.Load(path);
        var guess = PicturePlan.GuessStep(0.5f);
        Assert.Equal(guess, plan.StepFor("icon_coin", guess));
        plan.Needed("icon_coin", guess - 1, guess);
        plan.Needed("icon_coin", guess + 2, guess);
        plan.Needed("icon_coin", guess + 1, guess);
        plan.Needed("bg_vietnam", guess + 3, guess);
        plan.Save(path);

        // the next run, at another window size, bakes at the same offset from its own guess
        var later = PicturePlan.Load(path);
        var otherGuess = PicturePlan.GuessStep(1f);
        Assert.Equal(otherGuess + 2, later.StepFor("icon_coin", otherGuess));

        // a run that drew only one of them keeps the other's need
        later.Needed("icon_coin", otherGuess, otherGuess);
        later.Save(path);
        var third = PicturePlan.Load(path);
        Assert.Equal(guess, third.StepFor("icon_coin", guess));
        Assert.Equal(guess + 3, third.StepFor("bg_vietnam", guess));

        // a damaged plan costs only the guesses
        File.WriteAllText(path, "not a plan\n99999 icon_coin\n");
        Assert.Equal(guess, PicturePlan.Load(path).StepFor("icon_coin", guess));
    }

    [Fact]
    public void A_glyphs_baked_outline_reaches_its_radius_around_it_and_no_further()
    {
        // a 10 x 10 square glyph in a 30 x 30 coverage map, its box with 4 pixels of padding
        var alpha = new byte[30 * 30];
        for (var y = 10; y < 20; y++)
        {
            for (var x = 10; x < 20; x++)
            {
                alpha[(y * 30) + x] = 255;
            }
        }

        var o = OutlineGlyphs.Build(alpha, 30, new[] { new GlyphCell(6, 6, 18, 18) }, radius: 3f, atlasWidth: 64);
        var cell = o.Cells[0];
        byte At(int gx, int gy) => o.Alpha[((cell.Y + o.Margin + gy - 6) * o.Width) + cell.X + o.Margin + gx - 6];

        Assert.Equal(255, At(15, 15));
        Assert.Equal(255, At(8, 15));
        Assert.Equal(255, At(15, 21));
        Assert.Equal(0, At(5, 15));
        Assert.Equal(0, At(15, 25));
    }
}
